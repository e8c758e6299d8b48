/*
 * Drives the player's attack controller with mouse, pad, keys and direct calls, in a small fight
 * scene that records the clips played and counts the damage carriers spawned. The tests cover
 * combo timing, the states that hold an attack back, guarding and its stamina cost, lunges and
 * knockback, bites that cannot be made, and the activation prompt. A typical test configures the
 * controller in the scene's constructor, calls Start, sends input, steps frames and then reads
 * clips, carriers and status. Settings that must take hold at start-up belong in the constructor
 * callback.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.World;
using Wildpath.Runtime;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Combat;

public class AttackControllerTests
{
    /// <summary>
    /// A click held for two frames, so the controller sees the button down before it goes up again.
    /// </summary>
    private static void Bite(HeadlessHost host)
    {
        host.PressMouse();
        host.Frames(2);
        host.ReleaseMouse();
    }

    /// <summary>Presses of the attack button at the given seconds from the first, then a wait for the combo to settle.</summary>
    private static void PressAt(FightScene fight, params double[] times)
    {
        double start = fight.Host.Game.Clock.Now;
        foreach (double t in times)
        {
            // Waits on absolute times from the first press, so the two frames a click takes do not
            // add up over the series. The 1e-6 keeps rounding in the clock from costing an extra
            // frame.
            fight.Host.RunUntil(() => fight.Host.Game.Clock.Now >= start + t - 1e-6, 5);
            Bite(fight.Host);
        }
        fight.Scene.Seconds(0.3f);
    }

    /// <summary>
    /// Presses 0.3 s apart chain. A gap of 0.9 s starts again at attack1. After attack3 a press 0.3
    /// s later is ignored, while one a full second later opens a new combo. Pressing at 0.15 s
    /// intervals gives only two bites for three presses, so early presses are not saved up.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0.3, 0.6 }, "attack1 attack2 attack3")]
    [InlineData(new[] { 0, 0.3, 0.6, 0.9 }, "attack1 attack2 attack3")]
    [InlineData(new[] { 0, 0.3, 0.6, 1.6 }, "attack1 attack2 attack3 attack1")]
    [InlineData(new[] { 0, 0.9 }, "attack1 attack1")]
    [InlineData(new[] { 0, 0.3, 1.2 }, "attack1 attack2 attack1")]
    [InlineData(new[] { 0, 0.15, 0.3 }, "attack1 attack2")]
    public void Presses_in_time_chain_the_combo_a_late_one_starts_it_again_and_the_pause_after_the_last_bite_takes_none(double[] presses, string clips)
    {
        using var fight = new FightScene(a => a.whileAttack = whileAtk.WalkFree);
        fight.Start();

        PressAt(fight, presses);

        Assert.Equal(clips, string.Join(" ", fight.ClipsPlayed()));
        // Each clip must have spawned exactly one carrier, so a bite that is only shown, or one
        // that hits twice, fails here.
        Assert.Equal(clips.Split(' ').Length, fight.Carriers());
    }

    [Fact]
    public void The_animal_bites_only_while_the_attack_button_is_held()
    {
        using var fight = new FightScene(a => a.whileAttack = whileAtk.WalkFree);
        fight.Start();

        // First the idle case: two seconds without input must bring no bite.
        fight.Scene.Seconds(2f);
        Assert.Empty(fight.ClipsPlayed());
        Assert.Equal(0, fight.Carriers());

        // Held, the combo chains by itself: three bites, then the pause after the last.
        fight.Host.PressGamepadButton(GamepadButton.X);
        fight.Scene.Seconds(0.9f);
        fight.Host.ReleaseGamepadButton(GamepadButton.X);
        fight.Scene.Seconds(1f);
        Assert.Equal("attack1 attack2 attack3", string.Join(" ", fight.ClipsPlayed()));
    }

    /// <summary>
    /// Each hold is switched on after the start, then one attack is tried by one path. The touch
    /// path calls the controller directly and bypasses input handling, so the hold has to be
    /// honoured inside the attack itself and not only where buttons are read.
    /// </summary>
    [Theory]
    [InlineData("freezeAll", "mouse")]
    [InlineData("freezeAll", "touch")]
    [InlineData("freezePlayer", "pad")]
    [InlineData("freezePlayer", "touch")]
    [InlineData("notActive", "mouse")]
    [InlineData("notActive", "touch")]
    [InlineData("freeze", "pad")]
    [InlineData("status freeze", "touch")]
    [InlineData("guarding", "touch")]
    [InlineData("time stopped", "mouse")]
    [InlineData("time stopped", "touch")]
    public void Every_hold_on_the_player_stops_the_keys_and_the_touch_buttons_alike(string gate, string path)
    {
        using var fight = new FightScene();
        fight.Start();
        switch (gate)
        {
            case "freezeAll": GlobalConditionC.freezeAll = true; break;
            case "freezePlayer": GlobalConditionC.freezePlayer = true; break;
            case "notActive": fight.Attack.notActive = true; break;
            case "freeze": fight.Attack.freeze = true; break;
            case "status freeze": fight.Status.freeze = true; break;
            case "guarding": fight.Status.block = true; break;
            case "time stopped": fight.Host.Game.Clock.Scale = 0f; break;
        }
        switch (path)
        {
            case "mouse": Bite(fight.Host); break;
            case "pad":
                fight.Host.PressGamepadButton(GamepadButton.X);
                fight.Host.Frames(2);
                fight.Host.ReleaseGamepadButton(GamepadButton.X);
                break;
            case "touch": fight.Attack.TriggerAttack(); break;
        }
        // Runs on well past the press, so an attack that was merely postponed would show up too.
        fight.Host.Frames(30);

        Assert.Empty(fight.ClipsPlayed());
        Assert.Equal(0, fight.Carriers());
        Assert.False(fight.Attack.isCasting);
    }

    /// <summary>
    /// The cost is 30 and the stamina must exceed it: 30 is refused and stays whole, 31 guards and
    /// leaves 1. The right mouse button also turns the view, so a press that moves the mouse or
    /// lasts 20 frames must cost nothing even with stamina to spare.
    /// </summary>
    [Theory]
    [InlineData("click", 30f, false, 30f)]
    [InlineData("click", 31f, true, 1f)]
    [InlineData("pad trigger", 31f, true, 1f)]
    [InlineData("look drag", 100f, false, 100f)]
    [InlineData("long press", 100f, false, 100f)]
    public void A_guard_needs_more_stamina_than_it_costs_and_lasts_its_clip_and_looking_around_never_guards(string how, float stamina, bool guards, float left)
    {
        using var fight = new FightScene();
        fight.Start();
        fight.Movement.stamina = stamina;
        HeadlessHost host = fight.Host;

        switch (how)
        {
            case "pad trigger":
                host.PressGamepadButton(GamepadButton.LeftTrigger);
                host.Frame();
                host.ReleaseGamepadButton(GamepadButton.LeftTrigger);
                break;
            case "long press":
                host.PressMouse(MouseButton.Right);
                host.Frames(20);
                host.ReleaseMouse(MouseButton.Right);
                break;
            default:
                host.PressMouse(MouseButton.Right);
                host.Frame();
                if (how == "look drag")
                {
                    host.MoveMouse(40f, 0f);
                    host.Frame();
                }
                host.ReleaseMouse(MouseButton.Right);
                break;
        }
        // The release has to be seen by one more frame, because only then can a short click be
        // told from a drag or a long press.
        host.Frame();

        Assert.Equal(guards, fight.Status.block);
        // The tolerance of half a point leaves room for stamina that changes over the few frames
        // in between.
        Assert.Equal(left, fight.Movement.stamina, 0.5f);
        if (guards)
        {
            // The guard clip is 0.8 s long; the guard ends with it.
            fight.Scene.Seconds(0.7f);
            Assert.True(fight.Status.block);
            fight.Scene.Seconds(0.2f);
            Assert.False(fight.Status.block);
        }
    }

    /// <summary>
    /// The bite's direction comes from the model's facing, the knock's from the vector sent with
    /// the hit. The two run along different axes, so a mix-up between them cannot pass.
    /// </summary>
    [Theory]
    [InlineData("dash", 1.0f)]
    [InlineData("knock", 1.2f)]
    public void A_bite_lunges_about_a_metre_and_a_hit_knocks_the_animal_back_a_little_more(string move, float metres)
    {
        using var fight = new FightScene(a => a.whileAttack = whileAtk.MeleeFwd);
        fight.Start();
        // The animal looks along +X: the lunge goes where it faces.
        fight.Attack.mainModel!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Vector3 from = fight.Player.Transform.Position;

        if (move == "dash")
        {
            Bite(fight.Host);
        }
        else
        {
            fight.Player.SendMessage("Flinch", new Vector3(0f, 0f, -1f));
        }
        fight.Scene.Seconds(1f);

        Vector3 moved = fight.Player.Transform.Position - from;
        // Only movement over the ground counts, not any settling in height.
        moved.Y = 0f;
        Vector3 along = move == "dash" ? Vector3.UnitX : -Vector3.UnitZ;
        Assert.Equal(metres, Vector3.Dot(moved, along), 0.15f);
        // Takes away the part along the expected direction; what is left is sideways drift.
        Assert.True((moved - along * Vector3.Dot(moved, along)).Length() < 0.05f, $"moved {moved}, not along {along}");
    }

    /// <summary>
    /// Both the animator flag and the state are checked at the end, since a flag left on could send
    /// the animal back into the pose.
    /// </summary>
    [Fact]
    public void A_hit_plays_the_hurt_pose_once_and_lets_it_go()
    {
        using var fight = new FightScene();
        fight.Start();

        fight.Player.SendMessage("Flinch", Vector3.UnitX);
        fight.Host.Frames(5);
        Assert.Equal("hurt", fight.Animator!.GetCurrentStateInfo(0).Name);

        fight.Scene.Seconds(1f);
        Assert.False(fight.Animator!.GetBool(AttackTriggerC.HurtParameter), "the hurt flag stuck");
        Assert.NotEqual("hurt", fight.Animator!.GetCurrentStateInfo(0).Name);
    }

    /// <summary>
    /// The hit's direction is stored even during the lunge, but the flinch state is not entered, so
    /// the bite keeps control of the movement.
    /// </summary>
    [Fact]
    public void A_hit_during_a_lunging_bite_does_not_break_the_bite()
    {
        using var fight = new FightScene(a => a.whileAttack = whileAtk.MeleeFwd);
        fight.Start();

        Bite(fight.Host);
        Assert.True(fight.Attack.isCasting);
        fight.Player.SendMessage("Flinch", Vector3.UnitX);
        fight.Host.Frame();

        Assert.Equal(Vector3.UnitX, fight.Attack.knock);
        Assert.False(fight.Attack.flinch);
    }

    /// <summary>
    /// In the first case the controller asks for item 7 and finds an inventory without it; in the
    /// second the first combo clip is missing. Both must leave a line in the log and no
    /// half-started attack behind.
    /// </summary>
    [Theory]
    [InlineData("ammunition", AttackTriggerC.RequirePrefix + "Stones")]
    [InlineData("no clip", AttackTriggerC.MissingComboClip)]
    public void A_bite_that_cannot_be_made_says_why_and_changes_nothing(string lack, string line)
    {
        using var fight = new FightScene(a =>
        {
            if (lack == "ammunition")
            {
                a.requireItemId = 7;
                a.requireItemName = "Stones";
                a.SceneObject.AddComponent<InventoryC>();
            }
        }, legacy: lack == "no clip");
        fight.Start();
        if (lack == "no clip")
        {
            // Cleared only after the start, so the lack is met at the moment of the bite.
            fight.Attack.attackCombo[0] = null;
        }

        Bite(fight.Host);
        fight.Host.Frames(20);

        Assert.Contains(line, fight.Host.Log.Lines);
        Assert.Equal(0, fight.Carriers());
        Assert.False(fight.Attack.isCasting);
        Assert.Equal(0, fight.Attack.c);
    }

    /// <summary>
    /// The wolf stands 0.9 ahead, within reach without a lunge. Its loss is the carrier's own
    /// damage plus 5 from the player's attack.
    /// </summary>
    [Fact]
    public void A_bite_hurts_the_enemy_ahead_and_the_players_attack_counts()
    {
        using var fight = new FightScene(a => a.whileAttack = whileAtk.Immobile);
        StatusC wolf = fight.Enemy("Wolf", 0.9f);
        fight.Start();

        Bite(fight.Host);
        fight.Host.Frames(20);

        Assert.Equal(100 - (FightScene.BiteDamage + 5), wolf.health);
    }

    /// <summary>
    /// An offer consists of an object, a message and a prompt text. It stays open after use, so E
    /// and Return each send the message once.
    /// </summary>
    [Fact]
    public void The_activation_key_sends_the_offer_and_the_prompt_shows_it()
    {
        using var fight = new FightScene();
        SceneObject gate = fight.Scene.Add("Gate", new Vector3(0f, 0f, 3f));
        Movement.MessageLog heard = gate.AddComponent<Movement.MessageLog>();
        fight.Start();

        fight.Attack.GetActivator(gate, "OnJump", "Open the gate");
        // Withdrawing in the name of another object must leave the gate's offer standing.
        fight.Attack.RemoveActivator(fight.Player);
        fight.Host.Frame();
        Assert.Contains(fight.Host.Game.GetSystem<GuiSystem>().Gui.Commands, c => c.Text == "[E] Open the gate");

        fight.Host.TapKey(Key.E);
        fight.Host.Frames(2);
        fight.Host.TapKey(Key.Return);
        fight.Host.Frames(2);
        Assert.Equal(2, heard.Count("OnJump"));

        fight.Attack.RemoveActivator(gate);
        fight.Host.TapKey(Key.E);
        fight.Host.Frames(2);
        // Still two: once the gate itself has withdrawn, the key sends nothing more.
        Assert.Equal(1 + 1, heard.Count("OnJump"));
        Assert.False(fight.Attack.showButton);
    }
}
