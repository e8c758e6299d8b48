/*
 * Checks the screen fade made of a grid of squares: its size limits, the look of the wave, its
 * timing and its callbacks. Setup attaches a fader to an object in a headless game with frames of
 * 0.1 second, so a fade of one second takes ten frames. Tests start a fade, step frames, then read
 * the state, progress, coverage and squares. A last test checks the timing formula of one cell
 * with no game at all.
 */
using Wildpath.Runtime.Fading;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Tests.Fading;

public class ScreenFaderTests
{
    /// <summary>
    /// StartCovered is set before attaching, and one frame runs so that the fader is ready to read.
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, ScreenFader Fader) Setup(bool startCovered = true)
    {
        var host = new HeadlessHost(o => o.LogToFile = false, frameTime: 0.1f);
        var fader = new ScreenFader { StartCovered = startCovered };
        host.Game.CreateObject("Fader").Attach(fader);
        host.Frame();
        return (host, fader);
    }

    // A count set in code past the limit is held to it, so the squares stay a few thousand at most.
    [Theory]
    [InlineData(65535, 256)]
    [InlineData(-5, 1)]
    public void Columns_past_the_limits_are_held_to_them(int columns, int used)
    {
        (HeadlessHost host, ScreenFader fader) = Setup();
        using (host)
        {
            fader.Columns = columns;
            fader.FadeOut(1f);
            host.Frame();
            // Squares are as wide as a column: 256 columns give 5 px and 144 rows, one column
            // gives 1280 px and a single row. The small subtraction keeps float noise from
            // rounding an exact quotient up to an extra row.
            int rows = (int)MathF.Ceiling(720f / (1280f / used) - 1e-4f);
            Assert.InRange(fader.Squares.Count, 1, used * rows);
        }
    }

    [Fact]
    public void A_fade_out_reveals_the_scene_over_its_seconds_in_a_wave_of_shrinking_squares()
    {
        (HeadlessHost host, ScreenFader fader) = Setup();
        using (host)
        {
            // 1280x720 in 16 columns: 80 px squares, 9 rows.
            Assert.True(fader.IsCovered);
            Assert.Equal(144, fader.Squares.Count);
            // The second square lies to the right of the first, so the list runs along a row
            // before going down.
            Assert.Equal(new ScreenRect(80, 0, 80, 80), fader.Squares[1]);
            Assert.Equal(1f, fader.Coverage);

            int done = 0;
            fader.FadeOut(1f, () => done++);
            var coverage = new List<float>();
            for (int i = 0; i < 10; i++)
            {
                host.Frame();
                coverage.Add(fader.Coverage);
                // The fifth frame, 0.5 seconds into the fade.
                if (i == 4)
                {
                    // Half-way: the top-left square is gone, its neighbour is shrinking, the far corner is still whole.
                    ScreenRect first = fader.Squares[0];
                    ScreenRect last = fader.Squares[^1];
                    Assert.Equal(new System.Numerics.Vector2(120, 40), first.Center); // shrinking towards the cell's centre
                    Assert.True(first.Width < 80f);
                    Assert.Equal(new ScreenRect(1200, 640, 80, 80), last);
                    Assert.True(fader.IsFading);
                    Assert.Equal(0, done);
                }
            }

            // Sorting from high to low must change nothing, so coverage never rises during the
            // fade; equal neighbours are allowed.
            Assert.Equal(coverage.OrderByDescending(c => c), coverage);
            Assert.Equal(0f, fader.Coverage);
            Assert.Empty(fader.Squares);
            Assert.Equal(FadeState.Uncovered, fader.State);
            Assert.Equal(1, done);
        }
    }

    /// <summary>
    /// Progress is frames times 0.1 times the time scale: ten frames at half speed give 0.5, the
    /// same as five at full speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 5, 0.5f, true)]
    [InlineData(0.5f, 10, 0.5f, true)]
    [InlineData(0f, 30, 0f, true)]     // a stopped clock holds the fade
    [InlineData(1f, 10, 1f, false)]
    public void A_fade_in_follows_scaled_time(float timeScale, int frames, float progress, bool fading)
    {
        (HeadlessHost host, ScreenFader fader) = Setup(startCovered: false);
        using (host)
        {
            Assert.Empty(fader.Squares);
            host.Game.Clock.Scale = timeScale;
            fader.FadeIn(1f);
            host.Frames(frames);
            Assert.Equal(progress, fader.Progress, 3);
            Assert.Equal(fading, fader.IsFading);
            Assert.Equal(!fading, fader.IsCovered);
        }
    }

    [Fact]
    public void Turning_back_mid_way_and_asking_for_what_is_already_there()
    {
        (HeadlessHost host, ScreenFader fader) = Setup(startCovered: false);
        using (host)
        {
            var heard = new List<string>();
            fader.FadeCompleted.AddListener(() => heard.Add("event"));
            fader.FadeOut(1f, () => heard.Add("already clear"));
            // Asking for a state already reached completes inside the call, with no frame in
            // between, and the callback comes before the event.
            Assert.Equal(new[] { "already clear", "event" }, heard);

            fader.FadeIn(1f, () => heard.Add("covered"));
            host.Frames(3);
            float before = fader.Coverage;
            fader.FadeOut(1f, () => heard.Add("clear"));
            // Three frames covered 0.3 of the screen's fade, so turning back starts at 0.7 and the
            // squares do not jump.
            Assert.Equal(0.7f, fader.Progress, 3);
            host.Frame();
            Assert.True(fader.Coverage < before);
            host.Frames(3);
            Assert.Equal(FadeState.Uncovered, fader.State);
            // "covered" is missing: the fade that was turned back drops its callback, and just the
            // one that finished reports.
            Assert.Equal(new[] { "already clear", "event", "clear", "event" }, heard);

            fader.FadeIn(0f);
            // A fade of zero seconds finishes within the call, so no frame is needed.
            Assert.True(fader.IsCovered);
        }
    }

    /// <summary>
    /// The values fit (t - 0.5 * wave / 10) / 0.5, held between 0 and 1. At t = 0.75 the last wave
    /// starts at 0.5 and is half done.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(0.25f, 0, 0.5f)]
    [InlineData(0.25f, 10, 0f)]
    [InlineData(0.75f, 10, 0.5f)]
    [InlineData(1f, 10, 1f)]
    public void Cells_later_in_the_wave_start_later(float t, int wave, float expected)
    {
        Assert.Equal(expected, ScreenFader.CellProgress(t, wave, 10, 0.5f), 4);
    }
}
