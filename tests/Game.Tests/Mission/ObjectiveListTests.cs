/*
 * Covers the list of a level's objectives and how the level manager uses it. The first test builds
 * a bare list in an empty scene and reads it, while the others play level 1 to a failure, by a
 * countdown with no time on it or by a reported task.
 */
using Wildpath.Game.Mission;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Mission;

public class ObjectiveListTests
{
    [Theory]
    [InlineData(0, "Walk", "Walk to the oak.", 30f, false)]
    [InlineData(1, "", "", 0f, true)]   // unset name and description, no time
    [InlineData(2, "Swim", "Cross the river.", 0f, true)] // a time of 0 counts as unset
    [InlineData(3, "", "", 0f, true)]   // past the end
    public void A_missing_objective_is_logged_and_read_as_empty(int index, string name, string description, float time, bool logged)
    {
        using var host = GameHost.Create();
        ObjectiveManager list = null!;
        host.LoadScene("objectives", () =>
        {
            var obj = new SceneObject("Objectives");
            list = obj.AddComponent<ObjectiveManager>();
            // One full entry, one left unset and one whose time alone is unusable: its -5 must be
            // read as 0, and that read is what gets logged.
            list.objectives = new[]
            {
                new Objectives { ObjectiveName = "Walk", ObjectiveDescription = "Walk to the oak.", ObjectiveTime = 30 },
                new Objectives(),
                new Objectives { ObjectiveName = "Swim", ObjectiveDescription = "Cross the river.", ObjectiveTime = -5 },
            };
            return new[] { obj };
        });
        Assert.Equal(name, list.getObjectiveName(index));
        Assert.Equal(description, list.getObjectiveDescription(index));
        Assert.Equal(time, list.getObjectiveTime(index));
        // Covers the three reads above together, so one missing value is enough: for index 2 only
        // the time is.
        Assert.Equal(logged, host.Log.Contains(ObjectiveManager.NotFound));
        Assert.Equal(3, list.getObjectivesCount());

        // Overwrites the unset entry in place, after which its name and time read back normally.
        list.setObjective(1, "Climb", "Up the ledge.", 12f);
        Assert.Equal("Climb", list.getObjectiveName(1));
        Assert.Equal(12f, list.getObjectiveTime(1));
    }

    [Fact]
    public void A_current_objective_without_time_fails_on_the_first_tick_of_the_timer()
    {
        using var host = GameHost.Create();
        // Changed before the first frame, because the level takes its countdown from the current
        // objective as it starts.
        var s = LevelSession.Open(host, 1, beforeStart: l => l.Level.objectiveManager!.objectives[0].ObjectiveTime = 0f);
        Assert.Equal(0f, s.Level.ObjectiveTimer);
        Assert.Equal("0 : 0", s.Hud.TimeText!.Value);
        s.PressStart();
        host.Frame();
        Assert.False(s.Level.UseTimer);
        Assert.Equal(0, s.Level.CurrentObjectiveCount);
        // Just over the 2 s between a failure and its panel.
        host.Seconds(2.1);
        Assert.True(s.Hud.LevelFailPopup!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)] // the first objective: the running timer must not ask for the objective before it
    public void A_failed_task_records_its_index_and_fails_without_stopping_the_timer_or_a_sound(int task)
    {
        using var host = GameHost.Create();
        var s = LevelSession.Open(host, 1);
        s.PressStart();
        s.Level.TaskFailed(task);
        // The index is kept exactly as given, so 0 stays 0.
        Assert.Equal(task, s.Level.CurrentObjectiveCount);
        Assert.True(s.Level.UseTimer);
        Assert.Equal(0, s.AudioVoicesOf(s.Level.AudioManager!.Lose));
        Assert.False(s.Hud.HUD!.Enabled);
        host.Seconds(2.1);
        Assert.True(s.Hud.LevelFailPopup!.ActiveInHierarchy);
        // The world all but stands still behind the panel: an hour for the player moves its clock
        // by 0.072 s.
        Assert.Equal(0.00002f, host.Game.Clock.Scale);
    }
}
