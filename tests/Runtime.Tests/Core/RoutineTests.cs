/*
 * Tests routines, which are iterators that yield a Wait to pause, and calls scheduled by operation
 * name. Runner provides the iterators and logs their progress in Steps, while Calls counts
 * scheduled pings. Each test gets a fresh host and runner from Start, advances simulated time with
 * Frame or Seconds, and checks which steps have run. Scaled and real time, nesting, stopping and
 * the owner's lifetime are all covered.
 */
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public List<string> Steps = new();
        public int Calls;

        /// <summary>
        /// An iterator body does not run when the method is called, so "start" appears only once
        /// StartRoutine advances it.
        /// </summary>
        public IEnumerator<Wait> WaitThen(Wait wait, string label)
        {
            Steps.Add("start");
            yield return wait;
            Steps.Add(label);
        }

        public IEnumerator<Wait> Outer()
        {
            Steps.Add("outer-start");
            // Waits for a nested iterator that has not been started on its own; its steps must
            // fall between the two outer ones.
            yield return Wait.For(Inner());
            Steps.Add("outer-end");
        }

        private IEnumerator<Wait> Inner()
        {
            Steps.Add("inner-start");
            yield return Wait.Seconds(1);
            Steps.Add("inner-end");
        }

        public void Ping() => Calls++;
    }

    /// <summary>
    /// The caller owns the host and must dispose it, which each test does with a using block.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Start(float frameTime = 0.1f)
    {
        var host = new HeadlessHost(o => o.LogToFile = false, frameTime);
        Runner r = host.Game.CreateObject("runner").AddComponent<Runner>();
        return (host, r);
    }

    /// <summary>
    /// The real time needed is the wait divided by the scale: 1 / 0.5 = 2 seconds, bracketed by
    /// 1.95 and 2.05. In the last row 0.0001 / 0.00002 = 5 seconds, with each frame adding only
    /// 0.0000002 scaled seconds, so tiny steps must not be lost in the sum.
    /// </summary>
    [Theory]
    // scale, wait in scaled seconds, real seconds after which it must still wait, real seconds by which it has ended
    [InlineData(1f, 1.0, 0.95, 1.05)]
    [InlineData(0.5f, 1.0, 1.95, 2.05)]
    [InlineData(2f, 1.0, 0.45, 0.55)]
    [InlineData(0.00002f, 0.0001, 4.95, 5.05)]
    public void Scaled_waits_follow_the_time_scale_exactly(float scale, double wait, double stillWaiting, double ended)
    {
        (HeadlessHost host, Runner r) = Start(frameTime: 0.01f);
        using (host)
        {
            host.Game.Clock.Scale = scale;
            r.StartRoutine(r.WaitThen(Wait.Seconds(wait), "done"));
            host.Seconds(stillWaiting);
            Assert.DoesNotContain("done", r.Steps);
            // Advances by the difference only, since the first stretch has already passed.
            host.Seconds(ended - stillWaiting);
            Assert.Contains("done", r.Steps);
        }
    }

    [Fact]
    public void A_time_scale_of_zero_holds_scaled_waits_but_not_real_ones()
    {
        (HeadlessHost host, Runner r) = Start();
        using (host)
        {
            host.Game.Clock.Scale = 0f;
            r.StartRoutine(r.WaitThen(Wait.Seconds(0.5), "scaled"));
            r.StartRoutine(r.WaitThen(Wait.RealSeconds(0.5), "real"));
            // Far longer than either wait, so a scaled wait that crept forward at all would show.
            host.Seconds(100);
            Assert.Contains("real", r.Steps);
            Assert.DoesNotContain("scaled", r.Steps);
            host.Game.Clock.Scale = 1f;
            host.Seconds(0.6);
            // The held wait was not dropped: it needs its full 0.5 seconds once the scale is back
            // at 1.
            Assert.Contains("scaled", r.Steps);
        }
    }

    [Fact]
    public void Every_wait_lasts_at_least_until_the_next_frame()
    {
        (HeadlessHost host, Runner r) = Start();
        using (host)
        {
            r.StartRoutine(r.WaitThen(Wait.Seconds(0), "zero"));
            r.StartRoutine(r.WaitThen(Wait.NextFrame, "next"));
            // StartRoutine runs each body up to its first yield before returning, but a wait of
            // zero does not let it go further.
            Assert.Equal(new[] { "start", "start" }, r.Steps);
            host.Frame();
            Assert.Equal(new[] { "start", "start", "zero", "next" }, r.Steps);
        }
    }

    [Fact]
    public void Until_nested_and_waiting_for_another_routine()
    {
        (HeadlessHost host, Runner r) = Start();
        using (host)
        {
            // The lambda captures the variable itself, so setting it to true later ends the wait.
            bool open = false;
            r.StartRoutine(r.WaitThen(Wait.Until(() => open), "opened"));
            Routine outer = r.StartRoutine(r.Outer());
            r.StartRoutine(r.WaitThen(Wait.For(outer), "after-outer"));
            // The last "start" belongs to the routine waiting for the outer one, which was started
            // third.
            Assert.Equal(new[] { "start", "outer-start", "inner-start", "start" }, r.Steps);
            // Slightly more than the inner wait of 1 second, to leave room for frame rounding.
            host.Seconds(1.05);
            // The routine waiting for the outer one may resume in the frame the outer one ends, never before.
            Assert.Equal(new[] { "start", "outer-start", "inner-start", "start", "inner-end", "outer-end" }, r.Steps.Take(6));
            // One more frame gives the waiting routine its chance to resume if it did not do so in
            // the frame the outer one ended.
            host.Frame();
            Assert.Equal("after-outer", r.Steps[6]);
            Assert.DoesNotContain("opened", r.Steps);
            open = true;
            host.Frame();
            Assert.Contains("opened", r.Steps);
        }
    }

    [Fact]
    public void Routines_end_when_stopped_when_the_owner_is_destroyed_or_deactivated()
    {
        (HeadlessHost host, Runner r) = Start();
        using (host)
        {
            Routine stopped = r.StartRoutine(r.WaitThen(Wait.Seconds(0.5), "stopped"));
            stopped.Stop();
            Assert.False(stopped.IsRunning);

            Routine byDeactivation = r.StartRoutine(r.WaitThen(Wait.Seconds(0.5), "deactivated"));
            r.SceneObject.SetActive(false);
            // Ended at once by deactivation, with no frame in between; activating the object again
            // does not bring the routine back.
            Assert.False(byDeactivation.IsRunning);
            r.SceneObject.SetActive(true);

            Routine byDestroy = r.StartRoutine(r.WaitThen(Wait.Seconds(0.5), "destroyed"));
            host.Game.DestroyNow(r.SceneObject);
            Assert.False(byDestroy.IsRunning);

            host.Seconds(1);
            // Each of the three routines got as far as its first yield and no further, even after
            // their waits would have run out.
            Assert.Equal(new[] { "start", "start", "start" }, r.Steps);
            // Ended routines must also leave the list, or they would pile up over a long game.
            Assert.Equal(0, host.Game.Routines.Count);
        }
    }

    [Fact]
    public void Delayed_calls_run_once_or_repeat_in_scaled_time_and_end_with_their_owner()
    {
        (HeadlessHost host, Runner r) = Start(frameTime: 0.05f);
        using (host)
        {
            host.Game.Clock.Scale = 0.5f;
            // At half speed 1 scaled second takes 2 real ones, so the call is still due after 1.9
            // and done after 2.1.
            r.Schedule(nameof(Runner.Ping), 1f);
            host.Seconds(1.9);
            Assert.Equal(0, r.Calls);
            host.Seconds(0.2);
            Assert.Equal(1, r.Calls);
            host.Seconds(5);
            Assert.Equal(1, r.Calls);

            host.Game.Clock.Scale = 1f;
            // First after 0.5 seconds, then every second: 0.5, 1.5 and 2.5 give three calls within
            // 3.01 seconds.
            r.ScheduleRepeating(nameof(Runner.Ping), 0.5f, 1f);
            host.Seconds(3.01);
            Assert.Equal(1 + 3, r.Calls);
            r.CancelScheduled(nameof(Runner.Ping));
            host.Seconds(3);
            Assert.Equal(4, r.Calls);

            // Even a delay of 0 waits for a frame, so destroying the owner first means that no
            // call happens.
            r.ScheduleRepeating(nameof(Runner.Ping), 0f, 0.1f);
            Assert.True(r.IsScheduled(nameof(Runner.Ping)));
            host.Game.DestroyNow(r.SceneObject);
            host.Seconds(1);
            Assert.Equal(4, r.Calls);
            Assert.Equal(0, host.Game.Scheduler.Count);
        }
    }

    [Fact]
    public void Delayed_calls_go_on_while_the_owner_is_inactive_and_a_missing_operation_is_logged()
    {
        (HeadlessHost host, Runner r) = Start();
        using (host)
        {
            r.Schedule(nameof(Runner.Ping), 0.2f);
            r.SceneObject.SetActive(false);
            host.Seconds(0.5);
            // Unlike a routine, which ends when its owner is deactivated, a scheduled call still
            // arrives.
            Assert.Equal(1, r.Calls);
            r.Schedule("NoSuchThing", 0.1f);
            // No frame runs after scheduling, so the name is looked up when the call is scheduled
            // and not when it falls due.
            Assert.Contains("No operation 'NoSuchThing' on Runner to call later", host.Log.Lines);
        }
    }
}
