/*
 * Checks how an Animator plays, fades, switches and layers states by running a small model in a
 * headless host with a fixed 0.1 s frame. A test builds an AnimatorController in code, hands it to
 * Start, then sets parameters or calls Play or CrossFade and advances whole frames. Clips hold or
 * ramp the local x of named parts, so a pose reads back as one number through AnimFixtures.X.
 * Elapsed time is the number of frames run, which makes the expected times and blends plain sums.
 */
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Receives clip events. The clip names its targets as strings ("Step", "Hit") and no code here
    /// calls these methods directly, so a rename has to be made in both places.
    /// </summary>
    private sealed class EventCatcher : Component
    {
        public List<string> Heard = new();

        public void Step(object argument) => Heard.Add($"Step {argument}");

        public void Hit() => Heard.Add("Hit");
    }

    /// <summary>
    /// The builder given to LoadScene fills the two captured variables, so they are set once
    /// LoadScene returns and the null-forgiving marks hold. The caller owns the host and must
    /// dispose it, which the tests do through a second using variable because the tuple is
    /// deconstructed.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, SceneObject Model) Start(AnimatorController controller)
    {
        var host = new HeadlessHost(o => o.LogToFile = false, frameTime: 0.1f);
        Animator? animator = null;
        SceneObject? model = null;
        host.LoadScene("anim", () =>
        {
            model = AnimFixtures.Model();
            animator = model.AddComponent<Animator>();
            animator.Controller = controller;
            model.AddComponent<EventCatcher>();
            return new[] { model };
        });
        return (host, animator!, model!);
    }

    /// <summary>
    /// The clips put Body at x = 0 and x = 10, so during a fade x / 10 is the share of b. State a
    /// is added first and is therefore the one the layer starts in.
    /// </summary>
    private static AnimatorController TwoStates()
    {
        var c = new AnimatorController("two");
        AnimatorLayer layer = c.AddLayer("Base");
        layer.AddState("a", AnimFixtures.Hold("a", 1f, WrapMode.Loop, ("Body", 0f)));
        layer.AddState("b", AnimFixtures.Hold("b", 2f, WrapMode.Once, ("Body", 10f)));
        return c;
    }

    [Fact]
    public void A_cross_fade_plays_two_clips_for_its_fixed_seconds_then_one()
    {
        (HeadlessHost host, Animator animator, SceneObject model) = Start(TwoStates());
        using HeadlessHost running = host;
        host.Frames(3);
        Assert.Equal(1, animator.GetCurrentClipCount(0));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("a"));

        animator.CrossFade("b", 0.5f, 0);
        host.Frames(2);

        Assert.Equal(2, animator.GetCurrentClipCount(0));
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("a"));
        AnimatorStateInfo next = animator.GetNextStateInfo(0);
        Assert.True(next.IsName("b"));
        Assert.Equal(2f, next.Length, 4);
        // b has run for the two fade frames: 0.2 s of its 2 s length is 0.1.
        Assert.Equal(0.1f, next.NormalizedTime, 4);
        // 0.2 s into a 0.5 s fade from x = 0 to x = 10.
        Assert.Equal(4f, AnimFixtures.X(model, "Body"), 3);

        host.Frames(3);

        Assert.Equal(1, animator.GetCurrentClipCount(0));
        Assert.False(animator.IsInTransition(0));
        AnimatorStateInfo now = animator.GetCurrentStateInfo(0);
        Assert.True(now.IsName("b"));
        // b keeps the clock it started with the fade: 0.5 s of 2 s is 0.25. A restart at the end
        // of the fade would read 0.
        Assert.Equal(0.25f, now.NormalizedTime, 4);
        Assert.Equal(10f, AnimFixtures.X(model, "Body"), 4);
    }

    /// <summary>
    /// FarDistance is set to 20, so a camera 5 away gets a new pose in all 8 frames and one 50 away
    /// in 2 of them.
    /// </summary>
    [Theory]
    [InlineData(5f, 8)]
    [InlineData(50f, 2)]
    public void A_model_far_from_the_camera_is_posed_every_fourth_frame_while_its_state_runs_on(float cameraDistance, int posedOfEight)
    {
        var c = new AnimatorController("ramp");
        // Moving 10 units in 10 s makes x equal to 10 times the normalized time, so x changes
        // whenever a later time is posed. The clip is much longer than the frames run here and
        // does not reach its end.
        c.AddLayer("Base").AddState("walk", AnimFixtures.Ramp("walk", 10f, "Body", 10f));
        (HeadlessHost host, Animator animator, SceneObject model) = Start(c);
        using HeadlessHost running = host;
        animator.FarDistance = 20f;
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        // The model stands at the origin, so moving the eye back along z makes the distance
        // exactly cameraDistance.
        eye.Transform.Position = new System.Numerics.Vector3(0f, 0f, -cameraDistance);
        host.Game.Adopt(eye);
        host.Frames(2);
        // The eight measured frames add 0.8 s of a 10 s clip to this, hence the 0.08 checked at
        // the end.
        float timeBefore = animator.GetCurrentStateInfo(0).NormalizedTime;
        var posed = new List<int>();
        float last = AnimFixtures.X(model, "Body");
        for (int i = 1; i <= 8; i++)
        {
            host.Frame();
            float x = AnimFixtures.X(model, "Body");
            // An exact comparison works because a frame without a pose leaves the stored x
            // untouched.
            if (x != last)
            {
                posed.Add(i);
                // A far model, when posed, shows its frame's pose, not a late one.
                Assert.Equal(10f * animator.GetCurrentStateInfo(0).NormalizedTime, x, 3);
                last = x;
            }
        }
        Assert.Equal(posedOfEight, posed.Count);
        // Pairs a posed frame with the one before it. The gap must be 8 / 8 = 1 near and 8 / 2 = 4
        // far, so two poses in neighbouring frames would fail even though the count is right.
        Assert.All(posed.Skip(1).Zip(posed), p => Assert.Equal(8 / posedOfEight, p.First - p.Second));
        // The state's clock runs every frame, posed or not.
        Assert.Equal(timeBefore + 0.08f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Play_acts_at_once_from_a_normalized_time_and_an_unknown_state_plays_nothing_and_is_logged_once()
    {
        (HeadlessHost host, Animator animator, _) = Start(TwoStates());
        using HeadlessHost running = host;

        // No frame runs before the first check, so Play itself must move the state. It starts 1 s
        // into the 2 s clip, and the next frame gives 1.1 / 2 = 0.55.
        animator.Play("b", 0, 0.5f);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        host.Frame();
        Assert.Equal(0.55f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);

        // Two requests for the same missing state must leave a single log line, and the controller
        // has no layer 3. None of the three calls may disturb b.
        animator.Play("nope", 0);
        animator.CrossFade("nope", 0.1f, 0);
        animator.Play("b", 3);

        Assert.True(animator.GetCurrentStateInfo(0).IsName("b"));
        Assert.Equal(1, host.Log.Lines.Count(l => l.Contains("no state 'nope'")));
        Assert.Contains(host.Log.Lines, l => l.Contains("no state 'b' on layer 3"));
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        var c = new AnimatorController("trig").AddParameter("attack", AnimatorParameterKind.Trigger);
        AnimatorLayer layer = c.AddLayer("Base");
        layer.AddState("idle", AnimFixtures.Hold("idle", 1f, WrapMode.Loop, ("Body", 0f)))
            .AddTransition(new AnimatorTransition("attack", 0f, null, new AnimatorCondition("attack", ConditionMode.If)));
        // This transition has no condition: it waits for normalized time 1, so attack returns to
        // idle once its 0.3 s have played.
        layer.AddState("attack", AnimFixtures.Hold("attack", 0.3f, WrapMode.Once, ("Body", 1f)))
            .AddTransition(new AnimatorTransition("idle", 0f, 1f));
        (HeadlessHost host, Animator animator, _) = Start(c);
        using HeadlessHost running = host;

        animator.SetTrigger("attack");
        host.Frame();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("attack"));
        // Read as a bool, a trigger tells whether it is still set. Taking the transition has
        // cleared it.
        Assert.False(animator.GetBool("attack"));

        host.Frames(4);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("idle"));
        host.Frames(5);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("idle"));

        // The reset comes before any frame, so no transition gets to see the trigger.
        animator.SetTrigger("attack");
        animator.ResetTrigger("attack");
        host.Frames(2);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("idle"));
    }

    /// <summary>
    /// The bool travels as 1 or 0 so that both kinds of parameter share one float column. Speed 5
    /// passes the thresholds of walk and run alike and must end in run.
    /// </summary>
    public static TheoryData<string, float, string> Moves => new()
    {
        // what the caller sets, value, expected state after a frame
        { "run", 1f, "run" },
        { "run", 0f, "idle" },
        { "speed", 0.5f, "walk" },
        { "speed", 0.05f, "idle" },
        { "speed", 5f, "run" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Bool_and_float_conditions_choose_the_state(string parameter, float value, string expected)
    {
        var c = new AnimatorController("move")
            .AddParameter("run", AnimatorParameterKind.Bool)
            .AddParameter("speed", AnimatorParameterKind.Float);
        AnimatorLayer layer = c.AddLayer("Base");
        // The order of these transitions matters. Speed 5 is above both 4 and 0.1, and run is
        // listed before walk, so run is taken. Either of the first two is enough to enter run.
        layer.AddState("idle", AnimFixtures.Hold("idle", 1f, WrapMode.Loop, ("Body", 0f)))
            .AddTransition(new AnimatorTransition("run", 0f, null, new AnimatorCondition("run", ConditionMode.If)))
            .AddTransition(new AnimatorTransition("run", 0f, null, new AnimatorCondition("speed", ConditionMode.Greater, 4f)))
            .AddTransition(new AnimatorTransition("walk", 0f, null, new AnimatorCondition("speed", ConditionMode.Greater, 0.1f)));
        layer.AddState("walk", AnimFixtures.Hold("walk", 1f, WrapMode.Loop, ("Body", 1f)))
            .AddTransition(new AnimatorTransition("idle", 0f, null, new AnimatorCondition("speed", ConditionMode.Less, 0.1f)));
        // Leaving run needs both conditions, as they sit in one transition. At speed 5 the bool is
        // false, which meets IfNot, but the speed is not below 4, so run stays.
        layer.AddState("run", AnimFixtures.Hold("run", 1f, WrapMode.Loop, ("Body", 2f)))
            .AddTransition(new AnimatorTransition("idle", 0f, null, new AnimatorCondition("run", ConditionMode.IfNot), new AnimatorCondition("speed", ConditionMode.Less, 4f)));
        (HeadlessHost host, Animator animator, _) = Start(c);
        using HeadlessHost running = host;

        if (parameter == "run")
        {
            animator.SetBool("run", value != 0f);
        }
        else
        {
            animator.SetFloat("speed", value);
        }
        host.Frame();

        Assert.True(animator.GetCurrentStateInfo(0).IsName(expected), $"playing {animator.GetCurrentStateInfo(0).Name}");
        // Bool and float parameters keep their value after a transition has used them, unlike a
        // trigger.
        Assert.Equal(value, parameter == "run" ? (animator.GetBool("run") ? 1f : 0f) : animator.GetFloat("speed"));
    }

    /// <summary>
    /// The head blends from the base layer's 0 towards 5 by the layer weight: at 0.5 it stands at
    /// 2.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(0f, 0f)]
    public void An_upper_body_layer_poses_only_its_masked_parts_by_its_weight(float weight, float headX)
    {
        var c = new AnimatorController("layers");
        c.AddLayer("Base").AddState("walk", AnimFixtures.Hold("walk", 1f, WrapMode.Loop, ("Head", 0f), ("LegFL", 3f)));
        // The mask names Head alone, so the 9 that bite gives LegFL must not show and the leg
        // stays at the base layer's 3.
        AnimatorLayer upper = c.AddLayer("UpperBody", 1f, new[] { "Head" });
        // A state without a clip. The layer starts in it and reports 0 clips.
        upper.AddState("Empty", null);
        upper.AddState("bite", AnimFixtures.Hold("bite", 1f, WrapMode.Loop, ("Head", 5f), ("LegFL", 9f)));
        (HeadlessHost host, Animator animator, SceneObject model) = Start(c);
        using HeadlessHost running = host;
        host.Frame();
        Assert.Equal(0, animator.GetCurrentClipCount(1));

        animator.Play("bite", 1);
        animator.SetLayerWeight(1, weight);
        host.Frame();

        Assert.Equal(weight, animator.GetLayerWeight(1));
        Assert.Equal(headX, AnimFixtures.X(model, "Body/Head"), 4);
        Assert.Equal(3f, AnimFixtures.X(model, "Body/LegFL"), 4);
        Assert.Equal(1, animator.GetLayerIndex("UpperBody"));
    }

    [Fact]
    public void Animation_events_reach_the_object_once_per_pass_and_speed_and_time_scale_drive_playback()
    {
        // The event with an argument arrives as Step("left"), the one without as Hit().
        var clip = new AnimationClipData("step", 1f, WrapMode.Loop).AddEvent(0.25f, "Step", "left").AddEvent(0.75f, "Hit");
        clip.Track("Body").Position = Vector3Curve.Constant(default);
        var c = new AnimatorController("events");
        c.AddLayer("Base").AddState("step", clip);
        (HeadlessHost host, Animator animator, SceneObject model) = Start(c);
        using HeadlessHost running = host;
        EventCatcher catcher = model.GetComponent<EventCatcher>()!;

        host.Frames(10);
        Assert.Equal(new[] { "Step left", "Hit" }, catcher.Heard);

        // At speed 2 five frames play one more second. Normalized time reaches 2 because it counts
        // passes and does not wrap with the loop, and the second pass adds two events to make 4.
        animator.Speed = 2f;
        host.Frames(5);
        Assert.Equal(2f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);
        Assert.Equal(4, catcher.Heard.Count);

        // With the clock scale at 0 frames still run but no scaled time passes, so the state stays
        // at 2.
        host.Game.Clock.Scale = 0f;
        host.Frames(5);
        Assert.Equal(2f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);
    }
}
