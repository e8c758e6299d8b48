/*
 * Plays through level 2's training ground with mouse, keys and HUD buttons, and judges each bite
 * or skill by the health of the dummies, the animal's mana and the log. The test is one long
 * session: every stage starts from the position, health and cool-downs that the last one left, so
 * the waits between stages are part of it. Helpers open the level from the selection screen,
 * click, find the dummies and count bites.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Frontend;
using Wildpath.Game.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>The training ground beside the start of level 2: the animal learns to bite on straw dummies.</summary>
public class TrainingGroundTests
{
    /// <summary>
    /// Goes through the level selection and the loading screen as a player would, and returns with
    /// the start popup still to be dismissed. The caller owns the returned host and has to dispose
    /// of it.
    /// </summary>
    internal static (HeadlessHost Host, LevelManager Level) OpenLevelTwo(bool onScreenControls = false)
    {
        HeadlessHost host = GameHost.Create(1f / 50f, onScreenControls: onScreenControls);
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 2);
        host.LoadScene("levelselecion");
        host.Frame();
        host.ClickPath("Canvas/Levels/Level 2");
        Assert.True(host.RunUntil(() => host.Game.Scenes.ActiveSceneName == "1", 5), "the loading screen never opened the level scene");
        host.Frame();
        LevelManager level = host.Game.FindWithTag(Tags.LevelManager)!.GetComponent<LevelManager>()!;
        Assert.Equal(2, level.LevelNumber);
        return (host, level);
    }

    /// <summary>
    /// The button stays down for two frames so that the game sees the press before the release.
    /// </summary>
    private static void Click(HeadlessHost host)
    {
        host.PressMouse();
        host.Frames(2);
        host.ReleaseMouse();
    }

    private static List<StatusC> Dummies(HeadlessHost host) =>
        host.Game.FindAllWithTag(Tags.Enemy).Where(o => o.Name.StartsWith("Straw dummy", StringComparison.Ordinal))
            .Select(o => o.GetComponent<StatusC>()!).ToList();

    /// <summary>
    /// Counts over the whole log since the host started, so later stages must compare with an
    /// earlier count and not with zero.
    /// </summary>
    private static int Bites(HeadlessHost host) =>
        host.Log.Lines.Count(l => l is "attack1" or "attack2" or "attack3");

    [Fact]
    public void The_animal_walks_to_the_straw_dummies_bites_one_through_a_combo_and_tries_its_skills()
    {
        (HeadlessHost host, LevelManager level) = OpenLevelTwo(onScreenControls: true);
        using HeadlessHost _ = host;
        HUD_PopupManager hud = level.hudPopupManager!;
        host.MovePointer(host.Game.Screen.Width / 2f, host.Game.Screen.Height / 2f);

        // Under the intro the animal does not bite, whatever is pressed.
        Assert.True(host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15), "Start OK never appeared");
        Click(host);
        host.Frames(20);
        Assert.Equal(0, Bites(host));
        host.ClickPath("Level 2/PopCanvas/StartOK");
        host.Frames(2);
        // Clicking Start OK took the pointer to that button, so it goes back to the middle before
        // play begins.
        host.MovePointer(host.Game.Screen.Width / 2f, host.Game.Screen.Height / 2f);

        var play = new OnFootPlayer(host, level);
        List<StatusC> dummies = Dummies(host);
        Assert.Equal(3, dummies.Count);
        Assert.All(dummies, d => Assert.Equal(d.totalMaxHealth, d.health));
        // The nearest dummy is used for walking and biting; the thorn patch later takes another,
        // so its health is still untouched by the bites.
        StatusC dummy = dummies.OrderBy(d => OnFootPlayer.Flat(d.Transform.Position - play.Position).Length()).First();
        Assert.True(OnFootPlayer.Flat(dummy.Transform.Position - play.Position).Length() < 12f, "the training ground is not near the start");

        // Walk up to it.
        Assert.True(host.RunUntil(() =>
        {
            // Steering is renewed at each check, which corrects the heading as the animal moves.
            play.Steer(dummy.Transform.Position);
            return OnFootPlayer.Flat(dummy.Transform.Position - play.Position).Length() < 1.4f;
        }, 10), "the animal never reached the dummy. " + play.Describe());
        play.Stop();
        host.Seconds(0.3);

        // Three clicks in rhythm: the whole combo, each bite landing.
        for (int i = 0; i < 3; i++)
        {
            Click(host);
            host.Seconds(0.26);
        }
        host.Seconds(0.3);
        Assert.Equal(3, Bites(host));
        int bitten = dummy.totalMaxHealth - dummy.health;
        AttackTriggerC atk = play.Player.GetComponent<AttackTriggerC>()!;
        // Three landed bites must take at least 36 health together, so a combo in which one bite
        // missed is likely to fall short even though all three were logged.
        Assert.True(bitten >= 3 * 12, $"three bites took only {bitten} health; the jaws at {atk.attackPoint!.Transform.Position}, the dummy at {dummy.Transform.Position}");
        Assert.NotNull(host.Game.FindComponent<DamagePopupC>());

        // The HUD's attack button bites too, once the combo's pause is over.
        host.Seconds(0.8);
        int before = dummy.health;
        host.ClickPath(OnFootPlayer.PathOf(hud.AttackB!.SceneObject));
        host.Seconds(0.4);
        Assert.True(dummy.health < before, "the attack button did not bite");

        // A skill: the pounce on key 1 strikes the dummy and costs its mana; the skill bar counts its cool-down.
        StatusC self = play.Player.GetComponent<StatusC>()!;
        host.Seconds(0.8);
        before = dummy.health;
        int mana = self.mana;
        host.TapKey(Key.Alpha1);
        host.Seconds(1.0);
        Assert.True(dummy.health < before, "the pounce missed the dummy");
        Assert.Equal(mana - 10, self.mana);
        // One second after the cast, the skill bar must be drawing a remaining cool-down of 2 or
        // 3.
        Assert.Contains(host.Game.GetSystem<Runtime.GuiSystem>().Gui.Commands, c => c.Text is "2" or "3");

        // The thorn patch, aimed with the pointer at another dummy: the thorns sprout, wait, then burst.
        StatusC other = dummies.Where(d => d != dummy).OrderBy(d => OnFootPlayer.Flat(d.Transform.Position - play.Position).Length()).First();
        int otherBefore = other.health;
        var screen = new Vector2(host.Game.Screen.Width, host.Game.Screen.Height);
        // The dummy's place in the world, raised by 0.3, is turned into a screen point, because
        // the skill is aimed with the pointer.
        Vector3 at = host.Game.Rendering.MainCamera!.WorldToScreenPoint(other.Transform.Position + new Vector3(0f, 0.3f, 0f), screen);
        host.MovePointer(at.X, at.Y);
        host.TapKey(Key.Alpha4);
        host.Frames(3);
        // The key only begins the aiming; the click that follows places the thorns.
        Assert.True(play.Player.GetComponent<AttackTriggerC>()!.skillAim, "the thorns are not being aimed");
        Click(host);
        host.Seconds(0.8);
        // Unhurt after 0.8 s and hurt a second later: together the two checks pin down the delay
        // before the burst.
        Assert.Equal(otherBefore, other.health);
        host.Seconds(1.0);
        Assert.True(other.health < otherBefore, "the thorn patch did not hurt the dummy it was aimed at");

        // The HUD's pounce button casts the same skill once its cool-down is over.
        Assert.True(host.RunUntil(() => play.Player.GetComponent<AttackTriggerC>()!.skillCoolDown[0] == 0, 5), "the pounce never cooled down");
        host.Seconds(0.5);
        mana = self.mana;
        host.ClickPath(OnFootPlayer.PathOf(hud.SAttack1!.SceneObject));
        host.Seconds(1.0);
        Assert.Equal(mana - 10, self.mana);

        // Paused, the animal holds still: no click bites.
        host.TapKey(Key.Escape);
        host.Frames(2);
        Assert.True(hud.PausePopup!.ActiveInHierarchy);
        int bites = Bites(host);
        // The pointer moves to the left edge, so that the click does not land on a button in the
        // middle of the panel.
        host.MovePointer(20f, host.Game.Screen.Height / 2f);
        Click(host);
        host.Frames(20);
        Assert.Equal(bites, Bites(host));
    }
}
