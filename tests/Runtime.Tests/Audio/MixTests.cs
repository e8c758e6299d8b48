/*
 * Checks the mixed output of the audio system sample by sample: volumes, ramps, overlap, looping,
 * resampling, panning, pausing and seeking. The host gets a device that does nothing by itself, so
 * a clip moves on just when a test calls Pull, and positions can be counted in frames of 8000 per
 * second. Most clips hold one constant level, so a sample in the mix shows the gain applied to it.
 * The mix is stereo, with left at even and right at odd indexes.
 */
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Scenes;
using static Wildpath.Runtime.Tests.Audio.AudioTestKit;

namespace Wildpath.Runtime.Tests.Audio;

public class MixTests
{
    /// <summary>
    /// The global volume acts on everything, the music volume on music and the sound volume on the
    /// rest: music gives 0.5 * 0.5 * 0.8 = 0.2 and source gives 0.5 * 0.5 * 0.6 = 0.15. The last
    /// two rows set volumes outside 0 to 1 and must come out as full level and silence.
    /// </summary>
    [Theory]
    // what plays, global, music, sound, its own volume, expected level of a full-scale clip
    [InlineData("music", 1f, 1f, 1f, 1f, 1f)]
    [InlineData("music", 0.5f, 0.5f, 1f, 0.8f, 0.2f)]
    [InlineData("music", 1f, 0.25f, 0f, 1f, 0.25f)]
    [InlineData("sound", 0.5f, 0f, 0.5f, 1f, 0.25f)]
    [InlineData("ui", 1f, 0f, 0.4f, 0.5f, 0.2f)]
    [InlineData("source", 0.5f, 0f, 0.5f, 0.6f, 0.15f)]
    [InlineData("oneshot", 1f, 1f, 0.5f, 0.5f, 0.25f)]
    [InlineData("sound", 2f, 1f, 3f, 1f, 1f)]
    [InlineData("sound", -1f, 1f, 1f, 1f, 0f)]
    public void Volumes_multiply_what_is_mixed(string what, float global, float music, float sound, float own, float expected)
    {
        using var host = Host(pulled: true);
        AudioSource source = SceneWithSource(host, "s", Level(1f, 1f));
        SoundBoard board = host.Game.SoundBoard;
        board.GlobalVolume = global;
        board.MusicVolume = music;
        board.SoundVolume = sound;
        AudioClip clip = Level(1f, 1f);
        switch (what)
        {
            case "music": board.PlayMusic(clip, own, fadeInSeconds: 0f); break;
            case "sound": board.PlaySound(clip, own); break;
            case "ui": board.PlayUiSound(clip, own); break;
            case "source": source.Volume = own; source.Play(); break;
            case "oneshot": source.PlayOneShot(clip, own); break;
        }
        float[] mix = Pull(host, 64);
        // This includes the first sample, so a new voice starts at its gain and does not ramp up
        // to it.
        Assert.All(mix, s => Assert.Equal(expected, s, 4));
    }

    [Fact]
    public void A_volume_change_applies_live_and_ramps_over_one_buffer()
    {
        using var host = Host(pulled: true);
        SoundBoard board = host.Game.SoundBoard;
        board.PlayMusic(Level(0.8f, 2f), fadeInSeconds: 0f);
        Assert.Equal(0.8f, Pull(host, 100)[^1], 4);
        board.MusicVolume = 0.5f;
        float[] ramp = Pull(host, 100);
        Assert.Equal(0.8f, ramp[0], 2);
        Assert.Equal(0.4f, ramp[^1], 2);
        // A step of 2 compares one channel with itself. The small allowance is for float rounding.
        for (int i = 2; i < ramp.Length; i += 2)
        {
            Assert.True(ramp[i] <= ramp[i - 2] + 1e-6f, "the ramp only goes down");
        }
        Assert.All(Pull(host, 100), s => Assert.Equal(0.4f, s, 4));
        host.Game.Audio.ListenerVolume = 0.5f;
        // This pull takes up the ramp from 0.4 to 0.2, so the next one is level.
        Pull(host, 100);
        Assert.All(Pull(host, 100), s => Assert.Equal(0.2f, s, 4));
    }

    [Fact]
    public void One_shots_overlap_and_the_sum_is_clamped()
    {
        using var host = Host(pulled: true);
        AudioSource source = SceneWithSource(host, "s", null);
        AudioClip clip = Level(0.3f, 0.1f);
        source.PlayOneShot(clip);
        Assert.Equal(0.3f, Pull(host, 200)[^1], 4); // 0.025 s in
        source.PlayOneShot(clip);
        float[] both = Pull(host, 200);
        // The second shot joins the first and does not restart it: 0.3 + 0.3.
        Assert.Equal(0.6f, both[0], 4);
        Assert.Equal(2, host.Game.Audio.Voices.Count);
        source.PlayOneShot(clip);
        source.PlayOneShot(clip);
        // Four voices of 0.3 would add up to 1.2, so the output is cut to 1.
        Assert.All(Pull(host, 100), s => Assert.Equal(1f, s));
        // The first ends after its 0.1 s (800 frames) while the later ones go on.
        Pull(host, 300);
        // The first voice has had 200 + 200 + 100 + 300 = 800 frames. The other three started
        // later and still play.
        Assert.Equal(3, host.Game.Audio.Voices.Count);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, 1f, 0.5f)]
    [InlineData(false, 2f, 0f)]
    public void A_clip_ends_or_wraps_at_its_end(bool loop, float pitch, float expectedAfterEnd)
    {
        using var host = Host(pulled: true);
        AudioSource source = SceneWithSource(host, "s", Level(0.5f, 0.1f));
        source.Loop = loop;
        source.Pitch = pitch;
        source.Play();
        // The clip has 800 frames, and pitch 2 reads it twice as fast, so it lasts 400.
        int framesToEnd = (int)(800 / pitch);
        // Stops one frame short of the end, where the clip must still sound. The next pull crosses
        // the end.
        float[] first = Pull(host, framesToEnd - 1);
        Assert.Equal(0.5f, first[^1], 4);
        float[] after = Pull(host, 400);
        Assert.Equal(expectedAfterEnd, after[^1], 4);
        Assert.Equal(loop, source.IsPlaying);
    }

    [Fact]
    public void A_clip_is_resampled_to_the_output_rate_without_a_seam_at_the_loop()
    {
        using var host = Host(pulled: true);
        // One cycle of a sine at 4000 Hz sampling, looped and played at 8000 Hz output: 200 Hz tone.
        var cycle = new float[20];
        // The cycle stops one step short of a full turn, because the sample after the last is the
        // first again. Repeating the starting value would make a seam.
        for (int i = 0; i < cycle.Length; i++)
        {
            cycle[i] = MathF.Sin(2 * MathF.PI * i / cycle.Length);
        }
        host.Game.SoundBoard.PlaySound(new AudioClip("cycle", cycle, 1, 4000), loop: true);
        float[] mix = Pull(host, 400);
        float biggestStep = 0f;
        for (int i = 2; i < mix.Length; i += 2)
        {
            biggestStep = Math.Max(biggestStep, Math.Abs(mix[i] - mix[i - 2]));
            float expected = MathF.Sin(2 * MathF.PI * 200 * (i / 2) / Rate);
            // Midway between two source samples a straight line misses this sine by at most about
            // 0.012, so 0.02 leaves room for linear interpolation.
            Assert.True(Math.Abs(expected - mix[i]) < 0.02f, $"frame {i / 2}: {mix[i]} for {expected}");
        }
        // A 200 Hz sine at 8000 Hz moves at most about 0.157 per frame, so a jump at the loop
        // would stand out.
        Assert.True(biggestStep < 0.2f, $"step {biggestStep}");
    }

    [Fact]
    public void A_spatial_source_is_quieter_far_away_and_panned_to_its_side()
    {
        using var host = Host(pulled: true);
        AudioSource? source = null;
        host.LoadScene("s", () =>
        {
            var ears = new SceneObject("ears");
            ears.AddComponent<AudioListener>();
            var o = new SceneObject("speaker");
            o.Transform.LocalPosition = new System.Numerics.Vector3(4f, 0f, 0f); // to the listener's right
            source = o.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Loop = true;
            source.Clip = Level(1f, 1f);
            source.SpatialBlend = 1f;
            source.MinDistance = 2f;
            return new[] { ears, o };
        });
        source!.Play();
        float[] mix = Pull(host, 10);
        Assert.Equal(0.5f, mix[1], 4); // right: 2 m / 4 m
        Assert.Equal(0f, mix[0], 4);   // left: fully to the right
        source.SpatialBlend = 0f;
        // The new gains are ramped in over this buffer, so it is thrown away before the levels are
        // read.
        Pull(host, 10);
        float[] flat = Pull(host, 10);
        Assert.Equal(1f, flat[0], 4);
        Assert.Equal(1f, flat[1], 4);
    }

    [Fact]
    public void While_the_application_is_paused_the_mix_is_silent_and_holds_its_place()
    {
        using var host = Host(pulled: true);
        AudioVoice voice = host.Game.SoundBoard.PlaySound(Level(0.5f, 1f))!;
        Pull(host, 800);
        host.Game.SetApplicationPaused(true);
        Assert.All(Pull(host, 800), s => Assert.Equal(0f, s));
        // 800 frames are 0.1 s. The 800 pulled during the pause have not moved the voice.
        Assert.Equal(0.1, voice.Time, 3);
        host.Game.SetApplicationPaused(false);
        Assert.Equal(0.5f, Pull(host, 10)[0], 4);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void Seeking_to_the_very_end_ends_the_clip_or_wraps_it(bool loop, float expected)
    {
        using var host = Host(pulled: true);
        AudioSource source = SceneWithSource(host, "s", Level(0.5f, 0.1f));
        source.Loop = loop;
        source.Play();
        source.Time = 5f;
        // A position past the end is cut to the clip's 0.1 s, for a looping source too. The end or
        // the wrap follows with the next mix.
        Assert.Equal(0.1f, source.Time, 4);
        Assert.Equal(expected, Pull(host, 10)[^1], 4);
        Assert.Equal(loop, source.IsPlaying);
    }

    [Fact]
    public void A_bad_buffer_is_refused()
    {
        using var host = Host(pulled: true);
        // Three floats do not make whole stereo frames. Four do, so in the second call the rate of
        // 0 is what is refused.
        Assert.Throws<ArgumentException>(() => host.Game.Audio.Mix(new float[3], Rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Game.Audio.Mix(new float[4], 0));
    }
}
