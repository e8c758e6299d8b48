/*
 * Runs tweens on a UI panel in a headless game whose frames last exactly 0.1 s, so each expected
 * value can be worked out from the number of frames. Setup returns a host and a panel resting at
 * (0, -1000). A test starts tweens on the panel, steps the host and compares the panel's
 * properties, the callbacks and the tween's state. Tweens advance only while the host runs frames.
 */
using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Tests.UI;
using Wildpath.Runtime.Tweening;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The panel lives in the host's game, so the caller must dispose the host and not use the
    /// panel afterwards.
    /// </summary>
    private static (HeadlessHost Host, RectTransform Panel) Setup()
    {
        var host = new HeadlessHost(o => o.LogToFile = false, frameTime: 0.1f);
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        RectTransform panel = UiScene.Rect(canvas, "Panel", new Vector2(0, -1000), new Vector2(400, 300));
        // This frame passes before any tween exists, so it does not count towards the frames in
        // the tests.
        host.Frame();
        return (host, panel);
    }

    [Theory]
    // OutQuad from y -1000 to 0 over 1 s: y = -1000 * (1 - p)^2; 0.1 s frames.
    [InlineData(1f, 0, -1000f)]
    [InlineData(1f, 3, -490f)]
    [InlineData(1f, 5, -250f)]
    [InlineData(1f, 10, 0f)]
    [InlineData(1f, 20, 0f)]
    [InlineData(0.5f, 3, -722.5f)] // half speed: 0.15 s played
    [InlineData(0.5f, 20, 0f)]
    [InlineData(0f, 30, -1000f)] // a stopped clock holds it
    public void A_slide_follows_the_game_clock(float timeScale, int frames, float expectedY)
    {
        (HeadlessHost host, RectTransform panel) = Setup();
        using (host)
        {
            host.Game.Clock.Scale = timeScale;
            // Made between frames: it plays the time of every frame after this.
            panel.TweenAnchoredPosition(Vector2.Zero, 1f);
            host.Frames(frames);
            // Three frames at full speed give p = 0.3 and -1000 * 0.7^2 = -490. The comparison
            // allows for the rounding error of adding up 0.1 s steps.
            Assert.Equal(expectedY, panel.AnchoredPosition.Y, 2);
        }
    }

    [Fact]
    public void Delay_snapping_and_completion()
    {
        (HeadlessHost host, RectTransform panel) = Setup();
        using (host)
        {
            int done = 0;
            panel.AnchoredPosition = new Vector2(0, 0);
            // The delay comes before the duration, so the tween ends 0.75 s after it is made.
            // Counting the calls reveals a callback that runs twice.
            Tween t = panel.TweenAnchoredPosition(new Vector2(0, -1111.762f), 0.5f).SetSnapping().SetDelay(0.25f).OnComplete(() => done++);
            host.Frames(2); // 0.2 s: still waiting
            Assert.Equal(0f, panel.AnchoredPosition.Y);
            host.Frame(); // 0.3 s: 0.05 s played, p = 0.1, eased 0.19
            // The eased share is 1 - 0.9^2 = 0.19, which gives about -211.23, and snapping rounds
            // that to -211.
            Assert.Equal(MathF.Round(-1111.762f * 0.19f), panel.AnchoredPosition.Y);
            Assert.Equal(panel.AnchoredPosition.Y, MathF.Round(panel.AnchoredPosition.Y));
            host.Frames(4);
            // At 0.7 s only 0.45 of the 0.5 s have been played, so the callback must not have run
            // yet.
            Assert.Equal(0, done);
            host.Frame(); // 0.8 s: 0.55 played
            // Snapping applies to the end value too: -1111.762 becomes -1112.
            Assert.Equal(-1112f, panel.AnchoredPosition.Y);
            Assert.Equal(1, done);
            Assert.True(t.IsComplete);
            host.Frames(5);
            Assert.Equal(1, done);
        }
    }

    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_old_one()
    {
        (HeadlessHost host, RectTransform panel) = Setup();
        using (host)
        {
            var log = new List<string>();
            Tween first = panel.TweenAnchoredPosition(new Vector2(-333, 0), 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("out"));
            Tween scale = panel.TweenScale(Vector3.Zero, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("scale"));
            host.Frames(5);
            // Takes over the position from wherever the first tween left it. The scale tween
            // drives another property and carries on.
            Tween back = panel.TweenAnchoredPosition(Vector2.Zero, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("back"));
            Assert.False(first.IsActive);
            // Five of ten linear frames are half of the way from (0, -1000) to (-333, 0).
            Assert.Equal(new Vector2(-166.5f, -500f), panel.AnchoredPosition);
            host.Frames(6);

            Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
            Assert.Equal(new[] { "scale", "back" }, log); // both end in frame 10, in the order they were made
            Assert.Equal(Vector3.Zero, panel.LocalScale);
            // Being replaced is not completing, which is why "out" is missing from the log.
            Assert.False(first.IsComplete);
            Assert.True(back.IsComplete && scale.IsComplete);
        }
    }

    [Fact]
    public void Killing_stops_or_finishes_and_a_destroyed_target_ends_its_tweens()
    {
        (HeadlessHost host, RectTransform panel) = Setup();
        using (host)
        {
            int done = 0;
            Tween t = panel.TweenScale(new Vector3(2, 2, 1), 1f).OnComplete(() => done++);
            host.Frames(3);
            Vector3 held = panel.LocalScale;
            // A plain Kill leaves the scale where it was and does not run the callback.
            t.Kill();
            host.Frames(3);
            Assert.Equal(held, panel.LocalScale);
            Assert.Equal(0, done);

            panel.TweenScale(new Vector3(3, 3, 1), 1f).OnComplete(() => done++);
            // With complete set, the end value and the callback take effect at once, without a
            // frame. The result counts the tweens ended: 1, as the one killed earlier is no longer
            // there.
            Assert.Equal(1, host.Game.GetSystem<Tweener>().Kill(panel, complete: true));
            Assert.Equal(new Vector3(3, 3, 1), panel.LocalScale);
            Assert.Equal(1, done);

            panel.TweenAnchoredPosition(Vector2.Zero, 1f).OnComplete(() => done++);
            // Destroying the target drops its tween without the callback, so done stays 1 and the
            // tweener's list becomes empty.
            host.Game.DestroyNow(panel.SceneObject);
            host.Frames(20);
            Assert.Equal(1, done);
            Assert.Empty(host.Game.GetSystem<Tweener>().Tweens);
        }
    }
}
