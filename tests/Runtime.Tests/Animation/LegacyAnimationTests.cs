/*
 * Checks clip playback by name on a LegacyAnimation: layers, speed, fades, queues and blends.
 * Start puts the component on the small fixture model in a headless host with 0.1 s frames, and a
 * test then changes per-clip states through the indexer, starts clips and counts frames. Results
 * are read from IsPlaying, from a state's time and weight, and from the x of the moved parts.
 */
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Animation;

public class LegacyAnimationTests
{
    /// <summary>
    /// The first clip is also the default, which starts without a Play call, so at least one clip
    /// is required and the order of the arguments matters.
    /// </summary>
    private static (HeadlessHost Host, LegacyAnimation Animation, SceneObject Model) Start(params AnimationClipData[] clips)
    {
        var host = new HeadlessHost(o => o.LogToFile = false, frameTime: 0.1f);
        LegacyAnimation? animation = null;
        SceneObject? model = null;
        host.LoadScene("legacy", () =>
        {
            model = AnimFixtures.Model();
            animation = model.AddComponent<LegacyAnimation>();
            animation.Clip = clips[0];
            animation.Clips.AddRange(clips);
            return new[] { model };
        });
        return (host, animation!, model!);
    }

    /// <summary>
    /// Shared between tests, which set layer, speed and weight on the component's states and not on
    /// these clips. The clips give a part different x values, so a pose tells which clip moved it.
    /// </summary>
    private static readonly AnimationClipData s_walk = AnimFixtures.Hold("walk", 1f, WrapMode.Loop, ("Head", 1f), ("LegFL", 2f));
    private static readonly AnimationClipData s_attack = AnimFixtures.Hold("attack", 0.5f, WrapMode.Once, ("Head", 7f), ("LegFL", 8f));

    [Theory]
    // mixing on the head, expected head x, expected leg x
    [InlineData(true, 7f, 2f)]
    [InlineData(false, 7f, 8f)]
    public void A_higher_layer_takes_its_parts_and_a_mixing_transform_keeps_it_to_the_upper_body(bool upperBodyOnly, float headX, float legX)
    {
        (HeadlessHost host, LegacyAnimation animation, SceneObject model) = Start(s_walk, s_attack);
        using HeadlessHost running = host;
        LegacyAnimationState attack = animation["attack"]!;
        // Lifts attack above the walk, so where both move a part attack wins: the head shows 7,
        // not 1. Limited to the head, it leaves the leg to the walk at 2.
        attack.Layer = 15;
        if (upperBodyOnly)
        {
            attack.AddMixingTransform(model.FindChild("Body/Head")!.Transform);
        }
        host.Frame();
        Assert.True(animation.IsPlaying("walk"));

        animation.Play("attack");
        host.Frame();

        Assert.True(animation.IsPlaying("walk"), "a play on another layer leaves the walk going");
        Assert.Equal(headX, AnimFixtures.X(model, "Body/Head"), 4);
        Assert.Equal(legX, AnimFixtures.X(model, "Body/LegFL"), 4);

        // Attack has now had 0.6 s for its 0.5 s length, so it is over and the walk's head value
        // of 1 shows again.
        host.Frames(5);
        Assert.False(animation.IsPlaying("attack"));
        Assert.Equal(1f, AnimFixtures.X(model, "Body/Head"), 4);
    }

    /// <summary>
    /// The frame count is 0.5 s / (0.1 s * speed): at speed 2.5 that is 2 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 5)]
    [InlineData(2.5f, 2)]
    [InlineData(0.5f, 10)]
    public void A_clip_plays_at_its_own_speed_and_a_once_clip_stops_at_its_end(float speed, int framesToFinish)
    {
        (HeadlessHost host, LegacyAnimation animation, _) = Start(s_walk, s_attack);
        using HeadlessHost running = host;
        animation["attack"]!.Speed = speed;

        animation.Play("attack");
        host.Frames(framesToFinish - 1);
        Assert.True(animation.IsPlaying("attack"));
        Assert.False(animation.IsPlaying("walk"), "playing on the same layer stops the others");
        // Time is in seconds of the clip, scaled by speed: one frame at 2.5 gives 0.25.
        Assert.Equal(0.1f * (framesToFinish - 1) * speed, animation["attack"]!.Time, 4);

        host.Frame();
        Assert.False(animation.IsPlaying("attack"));
    }

    [Fact]
    public void A_cross_fade_moves_the_weight_over_its_seconds_and_stops_the_clip_it_leaves()
    {
        AnimationClipData ramp = AnimFixtures.Hold("run", 1f, WrapMode.Loop, ("Head", 11f));
        (HeadlessHost host, LegacyAnimation animation, SceneObject model) = Start(s_walk, ramp);
        using HeadlessHost running = host;
        host.Frame();

        animation.CrossFade("run", 0.4f);
        host.Frames(2);
        // Two of the four fade frames have run, so the weights are equal and the head stands at
        // 0.5 * 1 + 0.5 * 11 = 6.
        Assert.Equal(0.5f, animation["run"]!.Weight, 4);
        Assert.Equal(0.5f, animation["walk"]!.Weight, 4);
        Assert.Equal(6f, AnimFixtures.X(model, "Body/Head"), 3);

        host.Frames(2);
        Assert.False(animation.IsPlaying("walk"));
        Assert.Equal(11f, AnimFixtures.X(model, "Body/Head"), 4);
        // The leg only the walk moved eases back to its rest position.
        Assert.Equal(0f, AnimFixtures.X(model, "Body/LegFL"), 4);
    }

    [Fact]
    public void A_queued_clip_waits_for_the_others_and_play_now_restarts_a_fresh_copy()
    {
        (HeadlessHost host, LegacyAnimation animation, _) = Start(s_attack, s_walk);
        using HeadlessHost running = host;
        host.Frames(2);
        Assert.True(animation.IsPlaying("attack"));

        // Queued 0.2 s into attack. At 0.3 s walk must still wait; at 0.6 s attack has ended and
        // walk has taken over.
        animation.PlayQueued("walk");
        host.Frame();
        Assert.False(animation.IsPlaying("walk"));
        host.Frames(3);
        Assert.False(animation.IsPlaying("attack"));
        Assert.True(animation.IsPlaying("walk"));

        // PlayNow acts within the call: no frame runs before the checks, yet walk has stopped and
        // the returned state stands at 0.
        LegacyAnimationState copy = animation.PlayQueued("attack", QueueMode.PlayNow)!;
        Assert.Equal(0f, copy.Time);
        Assert.False(animation.IsPlaying("walk"));
        Assert.True(animation.IsPlaying("attack"));
    }

    [Fact]
    public void Blend_adds_a_clip_by_weight_without_stopping_the_others_and_unknown_names_are_logged()
    {
        (HeadlessHost host, LegacyAnimation animation, SceneObject model) = Start(s_walk, s_attack);
        using HeadlessHost running = host;
        host.Frame();

        // A fade of 0 s applies the weight at once, so one frame is enough to see the blend: (1 +
        // 1.75) / 1.25 = 2.2.
        animation.Blend("attack", 0.25f, 0f);
        host.Frame();

        Assert.True(animation.IsPlaying("walk"));
        // Same layer: the walk keeps 1 and the attack asks 0.25, so the 1.25 shared out is scaled to 1.
        Assert.Equal((1f * 1f + 0.25f * 7f) / 1.25f, AnimFixtures.X(model, "Body/Head"), 3);

        // An unknown name does not throw: Play returns false and the indexer returns null.
        Assert.False(animation.Play("missing"));
        Assert.Null(animation["missing"]);
        Assert.Contains(host.Log.Lines, l => l.Contains("no clip 'missing'"));
    }
}
