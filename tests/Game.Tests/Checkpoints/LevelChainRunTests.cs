/*
 * Plays walking levels from start popup to win popup through a headless host stepped at 50 frames
 * a second. The first test moves the player onto whichever checkpoint is active, clicks the action
 * button when it shows, and records objective names as the level moves past them. The second
 * follows one manual link in level 2 closely, from the offered action to the swapped scenery. Both
 * write the saved level numbers before loading scene "1" and must confirm the start popup before
 * the player is moved.
 */
using Wildpath.Game.Frontend;
using Wildpath.Game.Mission;
using Wildpath.Game.Mission.Checkpoints;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Checkpoints;

/// <summary>
/// Scripted runs of the walking levels: the player is put into each active checkpoint in turn. The
/// fighting levels (5, 9, 10) are won by their own play tests, since their objectives are fights.
/// </summary>
public class LevelChainRunTests
{
    /// <summary>
    /// The names are the expected order of objectives, compared as a whole list, so a skipped,
    /// repeated or swapped checkpoint fails the run as surely as a stuck one.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Path", "Ledge", "Platform", "Den" })]
    [InlineData(2, new[] { "Berries", "Cache", "Spring", "Home" })]
    [InlineData(3, new[] { "Stones", "Bridge", "Tracks", "Cub", "Lookout" })]
    public void A_level_is_won_by_reaching_its_checkpoints_in_turn(int number, string[] objectives)
    {
        using var host = GameHost.Create(1f / 50f);
        // Both prefs have to be in place before the scene loads, because the test then looks up
        // the object named after that level number.
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, number);
        host.Game.Prefs.SetInt(SavedKeys.Level, number);
        levelmanager.containerLength = 10;
        host.LoadScene("1");
        host.Frame();
        var level = host.Game.FindByPath($"Level {number}")!.GetComponent<LevelManager>()!;
        Assert.True(host.RunUntil(() => level.hudPopupManager!.StartOKButton!.SceneObject.ActiveInHierarchy, 15));
        host.ClickPath($"Level {number}/PopCanvas/StartOK");
        SceneObject player = level.Player!;
        Assert.NotNull(player.GetComponent<CharacterController>());

        var reported = new List<string>();
        // Holds the objective still in progress. It is reported only once the level has moved on
        // from it.
        string last = level.ObjectiveName;
        // Level 3's heron and her track quiz: read and answered by dragging, as a player would.
        var quiz = number == 3 ? new Play.TrackQuizPlayer(host, level.SceneObject) : null;
        bool won = host.RunUntil(() =>
        {
            // While the quiz player reports that it acted, the rest of the step is skipped, so the
            // player is not moved in the middle of an answer.
            if (quiz?.Step() == true)
            {
                return false;
            }
            // The name change catches the handovers between objectives; the count catches the last
            // one, which has no successor to change the name to. In level 1, "Path" is added when
            // the name becomes "Ledge", and "Den" when four of four are complete.
            if (level.ObjectiveName != last || level.ObjectiveCompleted == level.ObjectiveCount)
            {
                reported.Add(last);
                last = level.ObjectiveName;
            }
            if (level.ObjectiveCompleted == level.ObjectiveCount)
            {
                return true;
            }
            // A frame without an active checkpoint is simply waited out, and the next one looks
            // again.
            if (host.Game.FindWithTag(Tags.ActiveCheckpoint) is { } active)
            {
                player.Transform.Position = active.Transform.Position;
                // Manual links wait for the action button, which the player clicks.
                if (level.hudPopupManager!.ActionButton is { } button && button.SceneObject.ActiveInHierarchy)
                {
                    host.ClickPath($"Level {number}/HUD/ActionButton");
                }
            }
            return false;
        }, 120);

        Assert.True(won, $"stuck at '{level.ObjectiveName}' ({string.Join(", ", reported)} done)");
        Assert.Equal(objectives, reported);
        Assert.True(level.ObjectiveTimer > 0f);
        // Winning opens the following level: level 3 gives Min(4, 10) = 4.
        Assert.Equal(Math.Min(number + 1, 10), host.Game.Prefs.GetInt(SavedKeys.OpenLevel));
        Assert.True(host.RunUntil(() => level.hudPopupManager!.LevelUpPopup!.ActiveInHierarchy, 6.5));
        Assert.True(level.hudPopupManager!.PauseButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Level_two_swaps_the_berries_behind_the_action_button()
    {
        using var host = GameHost.Create(1f / 50f);
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, 2);
        host.Game.Prefs.SetInt(SavedKeys.Level, 2);
        host.LoadScene("1");
        host.Frame();
        var level = host.Game.FindByPath("Level 2")!.GetComponent<LevelManager>()!;
        SceneObject world = host.Game.FindByPath("Level 2/World")!;
        SceneObject bush = world.FindChild("Structures/Berry bush/Berries")!;
        SceneObject picked = world.FindChild("Structures/Picked berries")!;
        var button = level.hudPopupManager!.ActionButton!;
        SceneObject player = level.Player!;
        Assert.True(host.RunUntil(() => level.hudPopupManager!.StartOKButton!.SceneObject.ActiveInHierarchy, 15));
        host.ClickPath("Level 2/PopCanvas/StartOK");

        // The gate comes first in the chain, so it has to be passed before the berry link will
        // offer its action.
        player.Transform.Position = world.FindChild("Forage/Meadow gate")!.Transform.Position;
        host.Frames(3);
        SceneObject berryLink = world.FindChild("Forage/Berry bush")!;
        // Standing 0.8 off the link's centre still counts as inside, and it lets the later
        // position check prove that the action itself put the player on the link.
        player.Transform.Position = berryLink.Transform.Position + new System.Numerics.Vector3(0.8f, 0f, 0f);
        host.Frames(3);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.True(bush.ActiveSelf);
        Assert.Equal(0, level.ObjectiveCompleted);

        // E takes the offered action (the pad's Y stands in for it).
        host.TapKey(Key.E);
        host.Frame();
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Equal(berryLink.Transform.Position, player.Transform.Position);
        // The swap and the handover are separate moments: the berries have changed by 1.5 seconds
        // after the action, while the objective counts and the link goes only by about 2.1.
        host.Seconds(1.5);
        Assert.False(bush.ActiveSelf);
        Assert.True(picked.ActiveSelf);
        host.Seconds(0.6);
        Assert.Equal(1, level.ObjectiveCompleted);
        Assert.True(berryLink.IsDestroyed);
    }
}
