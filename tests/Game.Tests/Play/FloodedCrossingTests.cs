/*
 * Plays level 3 from start to success panel, with one helper walking the animal and another
 * reading the heron's lines and dragging the names. The walk stops at the muddy bank, where the
 * test checks in order the dialogue, the delay before the board, the board's camera and layout, a
 * wrong answer and the right ones. Walking resumes only after the board has closed, and the same
 * session carries through to the win.
 */
using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Tests.Mission;
using Wildpath.Game.World;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>Level 3 played as a player, the heron's track quiz answered by dragging with the mouse.</summary>
public class FloodedCrossingTests
{
    [Fact]
    public void The_crossing_is_won_with_the_track_quiz_answered_by_dragging_names_onto_the_tracks()
    {
        using HeadlessHost host = GameHost.Create(1f / 30f);
        LevelSession s = LevelSession.Open(host, 3, unlocked: 3);
        s.PressStart();
        host.Frame();
        var play = new OnFootPlayer(host, s.Level);
        var quiz = new TrackQuizPlayer(host, s.Root);
        // The board's parent becomes active on arrival at the bank, well before the board itself,
        // so it serves as the arrival signal.
        SceneObject reading = quiz.Board.Parent!;

        // Stones, bridge, then the muddy bank past the grove's edge.
        play.PlayUntil(() => reading.ActiveInHierarchy, 150, "at the muddy bank");
        play.Stop();
        // Taken before the dialogue, so the time spent reading the lines counts towards the
        // board's delay.
        double arrived = host.Game.Clock.Now;
        Assert.Equal("Tracks", s.Level.ObjectiveName);
        Assert.True(host.RunUntil(() => quiz.DialogueShown, 1), "the heron said nothing");
        Assert.True(GlobalConditionC.freezeAll, "the animal walks on while the heron speaks");
        while (quiz.DialogueShown)
        {
            Assert.False(quiz.Board.ActiveInHierarchy);
            quiz.Step();
        }
        Assert.Equal(2, quiz.LinesRead);
        Assert.False(GlobalConditionC.freezeAll);

        // The board comes 16 s after the bank, with its camera moving in over the mud.
        Runtime.Rendering.Camera quizCamera = quiz.Board.GetComponentInChildren<Runtime.Rendering.Camera>(includeInactive: true)!;
        // This only advances the clock to 15.5 s after arrival. The board must still be closed
        // then and open within one more second, so it has to appear between 15.5 and 16.5 s.
        host.RunUntil(() => host.Game.Clock.Now >= arrived + 15.5, 20);
        Assert.False(quiz.Board.ActiveInHierarchy, "the board came before the heron had finished");
        Assert.True(host.RunUntil(() => quiz.Board.ActiveInHierarchy, 1), "the board never came");
        host.Frame();
        Assert.True(quizCamera.IsActiveAndEnabled);
        // The camera with the greater depth is drawn later, over the player's view.
        Assert.True(quizCamera.Depth > s.Level.PlayerCamera!.GetComponent<Runtime.Rendering.Camera>()!.Depth, "the board's camera is not the one seen");
        Assert.False(s.Hud.ControlsShown, "the animal can walk off while the board is open");
        // The board leaves the objective, the countdown and the minimap in sight.
        ScreenRect board = quiz.Named("Board").GetComponent<RectTransform>()!.ScreenRect;
        foreach (SceneObject kept in new[] { s.Hud.ObjectiveText!.SceneObject.Parent!, s.Hud.TimeText!.SceneObject.Parent!, s.Hud.Minimap! })
        {
            ScreenRect r = kept.GetComponent<RectTransform>()!.ScreenRect;
            // Two rectangles overlap when each starts before the other ends on both axes. Merely
            // touching is allowed: a board ending at 500 and a panel starting at 500 fail the
            // first comparison.
            Assert.False(r.X < board.Right && board.X < r.Right && r.Y < board.Bottom && board.Y < r.Bottom, $"the board at {board} covers '{kept.Name}' at {r}");
        }
        // Kept from the board's first frame; the drag below takes game time, in which the camera
        // should get closer to the mud.
        Vector3 camStart = quizCamera.Transform.Position;
        Vector3 mud = FindNamed(s.Root, "Muddy bank")!.Transform.Position;

        // A wrong answer: the name goes back and the caption says so.
        SceneObject hare = quiz.Named("Hare");
        Vector2 hareHome = hare.GetComponent<RectTransform>()!.AnchoredPosition;
        quiz.Drag("Hare", "Plate Wolf cub");
        Assert.Equal(hareHome, hare.GetComponent<RectTransform>()!.AnchoredPosition);
        // The anchored position is relative to the parent, so the parent has to be checked too
        // before the name counts as back home.
        Assert.Equal(quiz.Named("Board"), hare.Parent);
        Assert.Contains("Not those tracks", quiz.Quiz.Caption!.Value);
        Assert.Equal(1, quiz.Quiz.Misses);
        Assert.True(Vector3.Distance(quizCamera.Transform.Position, mud) < Vector3.Distance(camStart, mud), "the board's camera did not move in");

        // Then every name onto its tracks: the board closes, the cub's trail is next.
        Assert.True(quiz.Step());
        Assert.True(quiz.Answered);
        Assert.False(quiz.Board.ActiveInHierarchy);
        // Only correct names count as placed; the earlier wrong drop shows up in Misses alone.
        Assert.Equal(4, quiz.Quiz.Placed);
        // A placed name becomes a child of its plate, so the parent's name tells which tracks it
        // was matched with.
        Assert.All(TrackQuizPlayer.Answers, a => Assert.Equal(a.Value, quiz.Named(a.Key).Parent!.Name));
        Assert.Equal("Cub", s.Level.ObjectiveName);
        Assert.True(s.Hud.ControlsShown);
        Assert.False(GlobalConditionC.freezeCam);

        play.ActionPresses = new[] { ActionPress.KeyE };
        play.PlayUntilWon(120);
        Assert.Equal(LevelOutcome.Won, s.Outcome.Outcome);
        Assert.True(host.RunUntil(() => s.Hud.LevelUpPopup!.ActiveInHierarchy, 7), "the success panel never showed");
    }

    /// <summary>
    /// Depth first, with the root itself included; null when no object has the name.
    /// </summary>
    private static SceneObject? FindNamed(SceneObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }
        foreach (SceneObject c in root.Children)
        {
            if (FindNamed(c, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
