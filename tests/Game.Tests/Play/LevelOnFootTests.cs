/*
 * Plays level 1 through simulated mouse, keys, axes and on-screen controls, and checks what the
 * animal, camera and HUD do in response. StartLevelOne brings a host from the level selection to
 * running play, and each test wraps that host and its level in an OnFootPlayer. Input lasts until
 * it is released and the game advances only when the host runs frames, so the order of holding,
 * running and releasing decides what is measured. The long test carries one animal through every
 * move, each stage starting from the state the last one left.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Game.World.Animation;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

public class LevelOnFootTests
{
    /// <summary>
    /// The level number is appended, so LevelButtons + 1 is "Canvas/Levels/Level 1"; the trailing
    /// space belongs to the path.
    /// </summary>
    private const string LevelButtons = "Canvas/Levels/Level ";

    /// <summary>
    /// Goes in through the menu and the loading scene, so a break anywhere on that way fails here.
    /// The returned host is still running and belongs to the caller, which must dispose it.
    /// </summary>
    internal static (HeadlessHost Host, LevelManager Level) StartLevelOne(float frameTime = 1f / 30f, bool onScreenControls = false)
    {
        HeadlessHost host = GameHost.Create(frameTime, onScreenControls: onScreenControls);
        host.LoadScene("levelselecion");
        host.Frame();
        host.ClickPath(LevelButtons + 1);
        Assert.Equal("Loading", host.Game.Scenes.ActiveSceneName);
        Assert.True(host.RunUntil(() => host.Game.Scenes.ActiveSceneName == "1", 5), "the loading screen never opened the level scene");
        host.Frame();
        LevelManager level = host.Game.FindWithTag(Tags.LevelManager)!.GetComponent<LevelManager>()!;
        Assert.Equal(1, level.LevelNumber);
        HUD_PopupManager hud = level.hudPopupManager!;
        Assert.True(host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15), "Start OK never appeared");
        host.ClickPath("Level 1/PopCanvas/StartOK");
        host.Frame();
        return (host, level);
    }

    /// <summary>
    /// Height is dropped before normalizing, so a model tilted by a slope still compares by heading
    /// alone.
    /// </summary>
    private static Vector3 Facing(SceneObject model) => Vector3.Normalize(OnFootPlayer.Flat(model.Transform.Forward));

    [Fact]
    public void Level_one_is_walked_sprinted_rolled_and_jumped_through_to_the_success_panel_and_level_two()
    {
        (HeadlessHost host, LevelManager level) = StartLevelOne(onScreenControls: true);
        using HeadlessHost _ = host;
        var play = new OnFootPlayer(host, level);
        HUD_PopupManager hud = level.hudPopupManager!;

        // The level's player is the animal, placed at the level's start and set apart from layer 11.
        Assert.Same(play.Player, host.Game.FindWithTag("Player"));
        Assert.Equal(10, play.Player.Layer);
        // Collisions between the player's layer 10 and layer 11 must be switched off.
        Assert.True(host.Game.Physics.GetIgnoreLayerCollision(10, 11));
        Assert.NotNull(play.Player.GetComponentInChildren<AnimalModelC>());
        Vector3 start = level.PlayerInitialPosition!.Position;
        Assert.True(OnFootPlayer.Flat(play.Position - start).Length() < 0.5f, $"the player starts at {play.Position}, not at {start}");

        // Walk: with the camera turned aside, forward on the stick is away from the camera, at walking
        // pace, legs in a gait, the animal's head first.
        AnimalGaitC gait = play.Player.GetComponentInChildren<AnimalGaitC>()!;
        SceneObject model = play.Player.GetComponent<AttackTriggerC>()!.mainModel!;
        Vector3 lookBefore = OnFootPlayer.Flat(play.View.Forward);
        // The camera is turned before walking so that an animal still moving along its old heading
        // would fail the direction check below.
        host.MoveMouse(100f, 0f);
        host.Frame();
        Assert.True(Angles.Between(lookBefore, OnFootPlayer.Flat(play.View.Forward)) > 30f, "the mouse did not turn the camera");
        Vector3 from = play.Position;
        host.HoldAxis("Vertical", 1f);
        host.Seconds(1.5);
        Vector3 walked = OnFootPlayer.Flat(play.Position - from);
        Vector3 look = Vector3.Normalize(OnFootPlayer.Flat(play.View.Forward));
        Assert.InRange(walked.Length(), 5f, 10f);
        // A dot product of 0.95 between unit vectors allows about 18 degrees between the walk and
        // the view.
        Assert.True(Vector3.Dot(Vector3.Normalize(walked), look) > 0.95f, $"walked {walked} while the camera looks along {look}");
        Assert.InRange(gait.GroundSpeed, 4.5f, 7f);
        Assert.True(Vector3.Dot(Facing(model), look) > 0.95f, "the animal does not face where it walks");
        Vector3 behind = OnFootPlayer.Flat(play.View.Position - play.Position);
        // The vector runs from animal to camera, so a negative product with the view direction
        // puts the camera at the back.
        Assert.True(Vector3.Dot(behind, look) < 0f, "the camera is not behind the animal");

        // A sidestep turns the animal to walk right, not crab sideways.
        host.ReleaseAxis("Vertical");
        host.HoldAxis("Horizontal", 1f);
        host.Seconds(0.6);
        // A quarter turn to the right on the ground: looking along +Z, (0, 0, 1), gives (1, 0, 0),
        // which is +X.
        var lookRight = new Vector3(look.Z, 0f, -look.X);
        Assert.True(Vector3.Dot(Facing(model), lookRight) > 0.9f, $"sidestepping, the animal faces {Facing(model)} instead of {lookRight}");
        host.ReleaseAxis("Horizontal");
        host.HoldAxis("Vertical", 1f);
        host.Seconds(0.5);

        // Sprint: left Shift held doubles the pace and drains stamina, which the HUD bar shows.
        host.PressKey(Key.LeftShift);
        host.Seconds(1.0);
        Assert.True(play.Input.sprint);
        Assert.InRange(gait.GroundSpeed, 9f, 13f);
        host.ReleaseKey(Key.LeftShift);
        host.ReleaseAxis("Vertical");
        host.Seconds(0.5);
        Assert.False(play.Input.sprint);
        Assert.True(play.Input.stamina < 100f);
        // The bar's fill is the fraction of stamina left, compared to two decimals.
        Assert.Equal(play.Input.stamina / play.Input.maxStamina, hud.staminaBar!.FillAmount, 2);
        Assert.Equal("100/100", play.Player.GetComponent<HealthBarC>()!.HealthText);

        // Roll: a double tap of W.
        float staminaBefore = play.Input.stamina;
        host.TapKey(Key.W);
        // Six frames at 1/30 s put about 0.2 s between the taps, close enough to count as a double
        // tap.
        host.Frames(6);
        host.TapKey(Key.W);
        host.Frame();
        Assert.True(play.Input.dodging, "a double tap did not roll");
        // A roll costs 25 stamina; it is read one frame after the second tap, and the one-decimal
        // comparison leaves little room for regeneration.
        Assert.Equal(staminaBefore - 25f, play.Input.stamina, 1);
        host.Seconds(0.7);
        Assert.False(play.Input.dodging);

        // Jump with the HUD's button, then a double jump with Space at the top: higher than one jump.
        float ground = play.Position.Y;
        host.ClickPath(OnFootPlayer.PathOf(hud.JumpUp!.SceneObject));
        float single = ground;
        // Twelve frames are 0.4 s, and the highest point within them stands for the single jump.
        // The animal must still be in the air afterwards for the second jump to count as a double.
        for (int i = 0; i < 12; i++)
        {
            host.Frame();
            single = MathF.Max(single, play.Position.Y);
        }
        Assert.True(single > ground + 0.5f, $"the HUD jump button did not jump (top {single}, ground {ground})");
        play.JumpKey();
        Assert.True(play.Input.airMove, "no double jump in the air");
        float top = play.Position.Y;
        // The condition also records the height each time it is checked, so the peak is caught
        // while waiting for the landing.
        Assert.True(host.RunUntil(() => { top = MathF.Max(top, play.Position.Y); return play.Motor.grounded; }, 4), "the animal never landed");
        Assert.True(top > single + 0.5f, $"the double jump rose no higher (single {single}, double {top})");
        Assert.InRange(play.Position.Y, ground - 0.1f, ground + 0.1f);
        Assert.Equal("100/100", play.Player.GetComponent<HealthBarC>()!.HealthText);

        // Then on to every goal of the level.
        play.PlayUntilWon(60);
        Assert.True(host.RunUntil(() => hud.LevelUpPopup!.ActiveInHierarchy, 7), "the success panel never showed. " + play.Describe());
        host.ClickPath("Level 1/PopCanvas/LevelUpPopup/Next");
        Assert.Equal("Loading", host.Game.Scenes.ActiveSceneName);
        // The next level loads the same scene "1", so the scene's name cannot tell the levels
        // apart; the active "Level 2" object and LevelNumber do.
        Assert.True(host.RunUntil(() => host.Game.Scenes.ActiveSceneName == "1", 5), "the next level never loaded");
        host.Frame();
        Assert.True(host.Game.FindByPath("Level 2")!.ActiveSelf);
        Assert.Equal(2, host.Game.FindWithTag(Tags.LevelManager)!.GetComponent<LevelManager>()!.LevelNumber);
    }

    [Fact]
    public void The_on_screen_stick_walks_the_animal_and_hides_with_the_controls()
    {
        (HeadlessHost host, LevelManager level) = StartLevelOne(onScreenControls: true);
        using HeadlessHost _ = host;
        var play = new OnFootPlayer(host, level);
        // Single throws unless exactly one joystick is registered.
        OnScreenJoystick stick = host.Game.Input.Touch.Controls.OfType<OnScreenJoystick>().Single();
        Assert.True(stick.Active);

        Vector3 from = play.Position;
        // The press has to land on the stick before the drag. Subtracting from Y pulls up because
        // screen Y grows downwards, and two radii is beyond the stick's reach, so the reading must
        // be held at 1.
        host.MovePointer(stick.Center);
        host.PressMouse();
        host.Frame();
        host.MovePointer(stick.Center - new Vector2(0f, stick.Radius * 2f)); // pulled fully up
        host.Seconds(1.0);
        Assert.Equal(1f, stick.Vertical, 2);
        Vector3 walked = OnFootPlayer.Flat(play.Position - from);
        Assert.True(walked.Length() > 3f, $"the stick moved the animal only {walked.Length():F2} m");
        Assert.True(Vector3.Dot(Vector3.Normalize(walked), Vector3.Normalize(OnFootPlayer.Flat(play.View.Forward))) > 0.95f);
        host.ReleaseMouse();
        host.Frame();
        Assert.Equal(0f, stick.Vertical);

        level.hudPopupManager!.onHideHUD();
        host.Frame();
        Assert.False(stick.Active);
    }

    [Fact]
    public void A_long_fall_in_the_level_hurts_and_the_HUD_health_bar_shows_it()
    {
        (HeadlessHost host, LevelManager level) = StartLevelOne();
        using HeadlessHost _ = host;
        var play = new OnFootPlayer(host, level);
        StatusC status = play.Player.GetComponent<StatusC>()!;
        host.Seconds(0.5);
        Assert.Equal(status.maxHealth, status.health);

        // A ledge 15 m up: the animal stands on it, then it gives way.
        SceneObject ledge = host.Game.CreateObject("Ledge", null);
        // The box is 1 m high and centred 14.5 m up, so its top is at 15 m; raising the animal by
        // 15.05 m leaves it 5 cm to settle.
        ledge.Transform.Position = play.Position + new Vector3(0f, 14.5f, 0f);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        play.Player.Transform.Position += new Vector3(0f, 15.05f, 0f);
        Assert.True(host.RunUntil(() => play.Motor.grounded, 1), "the animal did not stand on the ledge");
        host.Seconds(0.3);
        host.Game.DestroyNow(ledge);
        // The animal was grounded on the ledge, so a frame has to pass before waiting for the
        // landing, or the old state could end the wait at once.
        host.Frame();
        Assert.True(host.RunUntil(() => play.Motor.grounded, 6), "the animal never landed. " + play.Describe());
        host.Frame();

        // The fall must cost at least one point of health but not kill.
        Assert.InRange(status.health, 1, status.maxHealth - 1);
        // The status panel is the HUD's health display.
        Assert.Equal($"{status.health}/{status.totalMaxHealth}", play.Player.GetComponent<HealthBarC>()!.HealthText);
        // The logged damage must equal the health lost: from 100 down to 70, the line would be
        // "Falling 30".
        Assert.Contains("Falling " + (status.maxHealth - status.health), host.Log.Lines);
    }
}
