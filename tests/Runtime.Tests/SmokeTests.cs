/*
 * Runs a one-object scene on a headless host and checks the order in which a component's hooks and
 * its routine run. Counter notes each event in a list, which the test reads after running the host
 * for 1.1 seconds.
 */
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests;

public class SmokeTests
{
    private sealed class Counter : Component
    {
        public int Ticks;
        public List<string> Seen = new();

        protected internal override void Created() => Seen.Add("created");
        protected internal override void BeforeFirstFrame()
        {
            Seen.Add("first");
            StartRoutine(Steps());
        }
        protected internal override void Tick() => Ticks++;

        private IEnumerator<Wait> Steps()
        {
            yield return Wait.Seconds(1);
            Seen.Add("waited");
        }
    }

    [Fact]
    public void A_scene_built_in_code_runs_its_hooks()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        Counter? counter = null;
        host.LoadScene("test", () =>
        {
            var o = new SceneObject("thing");
            counter = o.AddComponent<Counter>();
            return new[] { o };
        });
        // The routine starts before the first frame and waits 1 second, so the extra 0.1 gives it
        // time to resume.
        host.Seconds(1.1);
        Assert.Equal(new[] { "created", "first", "waited" }, counter!.Seen);
        // Passing 60 ticks in 1.1 seconds takes more than about 55 frames a second.
        Assert.True(counter.Ticks > 60);
    }
}
