/*
 * Checks the generated sounds by measuring their samples: length, loudness, peak, silent edges for
 * effects and a smooth join for music loops. Clips are fetched by name from the GeneratedSounds
 * catalogue, and the Rms and Peak helpers reduce a span of samples to one number. The last test
 * pins the full set of names and that a sound is made once and then reused.
 */
using Wildpath.Game.Assets.Sounds;
using Wildpath.Runtime.Audio;

namespace Wildpath.Game.Tests.Assets;

public class GeneratedSoundsTests
{
    /// <summary>
    /// Each effect with its length in seconds, which must match to three decimals.
    /// </summary>
    public static TheoryData<string, double> Effects => new()
    {
        { "Click", 0.06 }, { "Win", 1.8 }, { "Lose", 1.9 }, { "popUpSound", 0.22 }, { "TaskSound", 0.9 },
        { "Correct", 0.5 }, { "Wrong", 0.6 }, { "Hit1", 0.2 }, { "Hit2", 0.24 }, { "Hit3", 0.28 },
        { "Swing1", 0.3 }, { "Swing2", 0.35 }, { "Swing3", 0.4 }, { "Roar", 1.6 }, { "Growl", 1.1 },
        { "Howl", 2.6 }, { "Whimper", 0.9 }, { "Footstep", 0.14 }, { "Jump", 0.3 }, { "Land", 0.25 },
        { "Coin", 0.45 },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_has_its_length_is_heard_and_starts_and_ends_in_silence(string name, double seconds)
    {
        AudioClip clip = GeneratedSounds.All[name]();
        Assert.Equal(name, clip.Name);
        Assert.Equal(seconds, clip.Length, 3);
        ReadOnlySpan<float> s = clip.Samples;
        Assert.True(Rms(s) > 0.05, $"{name} RMS {Rms(s)}");
        Assert.True(Peak(s) <= 1f);
        // An effect that began or ended away from zero would be heard as a click.
        Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, $"{name} edges {s[0]} {s[^1]}");
    }

    [Theory]
    [InlineData("MenuMusic")]
    [InlineData("LevelMusic")]
    public void A_music_loop_is_long_heard_within_range_and_seamless(string name)
    {
        AudioClip clip = GeneratedSounds.All[name]();
        Assert.InRange(clip.Length, 30f, 60f);
        ReadOnlySpan<float> s = clip.Samples;
        Assert.True(Rms(s) > 0.08, $"RMS {Rms(s)}");
        Assert.True(Peak(s) <= 1f);
        // Jumping from the end back to the start must be no bigger than the steps inside the music.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++)
        {
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        }
        Array.Sort(steps);
        // Takes the 99th percentile instead of the largest step, so a few sharp jumps in the music
        // do not loosen the limit. Of 1000 sorted steps this is index 990, with nine above it.
        float typical = steps[(int)(steps.Length * 0.99)];
        float seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"seam {seam}, 99th percentile step {typical}");
        // No quiet hole anywhere: every second of the loop is heard.
        int second = clip.SampleRate;
        // Measures whole seconds only: a loop of 30.5 s gives 30 windows, and the last half second
        // is not measured by itself.
        for (int at = 0; at + second <= s.Length; at += second)
        {
            Assert.True(Rms(s.Slice(at, second)) > 0.03, $"quiet at {at / second} s");
        }
    }

    [Fact]
    public void The_sounds_are_the_ones_content_names_and_are_made_once_the_same_way()
    {
        string[] expected =
        {
            "Click", "Win", "Lose", "popUpSound", "TaskSound", "Correct", "Wrong", "Hit1", "Hit2", "Hit3",
            "Swing1", "Swing2", "Swing3", "Roar", "Growl", "Howl", "Whimper", "Footstep", "Jump", "Land",
            "Coin", "MenuMusic", "LevelMusic",
        };
        // Both sides are sorted, so order does not matter, but a missing or an extra name fails.
        Assert.Equal(expected.Order(), GeneratedSounds.All.Keys.Order());
        Assert.Same(GeneratedSounds.Roar(), GeneratedSounds.All["Roar"]());
        Assert.Same(GeneratedSounds.Hit(2), GeneratedSounds.Find("Hit2"));
        Assert.Null(GeneratedSounds.Find("Nope"));
        // Compares sample by sample, so generating the growl separately must give exactly the same
        // sound as the catalogue's.
        Assert.True(SoundEffects.Growl().Samples.SequenceEqual(GeneratedSounds.Growl().Samples));
    }

    /// <summary>
    /// The root of the mean square, a measure of loudness over the whole span. An empty span gives
    /// NaN, which fails any threshold.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s)
        {
            sum += x * x;
        }
        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// The largest distance from zero in either direction, so -0.8 counts as 0.8. An empty span
    /// gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        float max = 0f;
        foreach (float x in s)
        {
            max = Math.Max(max, Math.Abs(x));
        }
        return max;
    }
}
