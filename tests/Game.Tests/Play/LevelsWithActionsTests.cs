using Wildpath.Game.Frontend;
using Wildpath.Game.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>Levels 2 and 3 wait at checkpoints for the player to take an action: played from the level selection to the next level.</summary>
public class LevelsWithActionsTests
{
    [Theory]
    [InlineData(2, ActionPress.Click, ActionPress.KeyE, ActionPress.Return)]
    [InlineData(3, ActionPress.PadY, ActionPress.Click, ActionPress.KeyE)]
    public void A_level_with_action_checkpoints_is_played_to_the_next_level(int number, params ActionPress[] presses)
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 3);
        host.LoadScene("levelselecion");
        host.Frame();
        host.ClickPath("Canvas/Levels/Level " + number);
        Assert.True(host.RunUntil(() => host.Game.Scenes.ActiveSceneName == "1", 5), "the loading screen never opened the level scene");
        host.Frame();
        LevelManager level = host.Game.FindWithTag(Tags.LevelManager)!.GetComponent<LevelManager>()!;
        Assert.Equal(number, level.LevelNumber);
        HUD_PopupManager hud = level.hudPopupManager!;

        // Start OK is the default button of the intro: Return presses it without choosing it first.
        Assert.True(host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15), "Start OK never appeared");
        host.TapKey(Key.Return);
        host.Frames(2);
        Assert.False(hud.StartOKButton!.SceneObject.ActiveInHierarchy, "Return did not press Start OK");
        Assert.True(level.UseTimer);

        // Level 3's heron asks whose tracks lie in the mud: answered by dragging, as on its own test.
        var play = new OnFootPlayer(host, level) { ActionPresses = presses };
        if (number == 3)
        {
            play.Interlude = new TrackQuizPlayer(host, level.SceneObject).Step;
        }
        play.PlayUntilWon(150);
        Assert.Equal(presses, play.ActionsTaken);
        Assert.Equal(Math.Max(3, number + 1), host.Game.Prefs.GetInt(SavedKeys.OpenLevel));

        // Next is the success panel's default button: pad A presses it.
        Assert.True(host.RunUntil(() => hud.LevelUpPopup!.ActiveInHierarchy, 7), "the success panel never showed. " + play.Describe());
        host.PressGamepadButton(GamepadButton.A);
        host.Frame();
        host.ReleaseGamepadButton(GamepadButton.A);
        host.Frame();
        Assert.Equal("Loading", host.Game.Scenes.ActiveSceneName);
        Assert.True(host.RunUntil(() => host.Game.Scenes.ActiveSceneName == "1", 5), "the next level never loaded");
        host.Frame();
        Assert.Equal(number + 1, host.Game.FindWithTag(Tags.LevelManager)!.GetComponent<LevelManager>()!.LevelNumber);
    }
}
