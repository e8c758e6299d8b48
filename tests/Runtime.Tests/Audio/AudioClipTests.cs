/*
 * Checks that an AudioClip writes a correct 16-bit wav file and that its constructor cleans or
 * refuses samples. The saving test writes generated tones to a temporary folder, then reads the
 * bytes back and compares header fields and samples with the clip at fixed offsets.
 */
using System.Buffers.Binary;
using Wildpath.Runtime.Audio;

namespace Wildpath.Runtime.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_clip_saves_as_a_wav_a_player_can_open_mono_and_stereo()
    {
        // A new name for each run keeps runs from meeting in one folder. The test does not create
        // the folder, so SaveWav has to.
        string folder = Path.Combine(Path.GetTempPath(), "wildpath-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (AudioClip clip in new[] { Tone("mono", 1, 8000, 0.8f), Tone("stereo", 2, 22050, 0.5f) })
            {
                string name = clip.Name;
                string path = Path.Combine(folder, name + ".wav");
                clip.SaveWav(path);
                byte[] file = File.ReadAllBytes(path);
                Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
                // The RIFF size does not count its own 8 bytes of tag and size.
                Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
                Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(file, 8, 8));
                Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(16)));
                // Format 1 is plain PCM, which is why a sample takes 2 bytes in the sums below.
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(20)));
                Assert.Equal(clip.Channels, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));
                Assert.Equal(clip.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
                Assert.Equal(clip.SampleRate * clip.Channels * 2, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(28)));
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34)));
                Assert.Equal("data", System.Text.Encoding.ASCII.GetString(file, 36, 4));
                Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40)));
                // Half a second of mono at 8000 Hz is 4000 samples, so that file has 44 + 8000 =
                // 8044 bytes.
                Assert.Equal(44 + clip.Samples.Length * 2, file.Length);
                // Every sample in its place (left, right, left ...) at 16-bit resolution.
                ReadOnlySpan<float> samples = clip.Samples;
                for (int i = 0; i < samples.Length; i++)
                {
                    short written = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + i * 2));
                    // Half a step allows for rounding to the nearest value: a sample of 0.8 is
                    // 26213.6, written as 26214, which is 0.4 off.
                    Assert.True(Math.Abs(written - samples[i] * 32767f) <= 0.5f, $"{name} sample {i}: {written} for {samples[i]}");
                }
            }
            // No partial file may remain beside the finished ones.
            Assert.Empty(Directory.GetFiles(folder, "*.part"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_clip_made_from_outside_samples_is_clamped_and_checked()
    {
        var clip = new AudioClip("raw", new[] { 2f, float.NaN, -3f, 0.5f }, 2, 8000);
        // NaN becomes silence while 2 and -3 are cut to the range. Four values in two channels
        // count as 2 samples, which last 0.00025 s.
        Assert.Equal(new[] { 1f, 0f, -1f, 0.5f }, clip.Samples.ToArray());
        Assert.Equal(2, clip.SampleCount);
        Assert.Equal(2f / 8000, clip.Length);
        // Three values do not fill two channels. The lengths in the next two calls do fit, so
        // there the channel count of 3 and the rate of 10 are what is refused.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 2, 8000));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("many", new float[6], 3, 8000));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("slow", new float[6], 1, 10));
    }

    /// <summary>Half a second of a 440 Hz tone at the given peak, the right channel at half the left.</summary>
    private static AudioClip Tone(string name, int channels, int rate, float peak)
    {
        int frames = rate / 2;
        var samples = new float[frames * channels];
        for (int f = 0; f < frames; f++)
        {
            float s = peak * MathF.Sin(MathF.Tau * 440f * f / rate);
            for (int c = 0; c < channels; c++)
            {
                // Channels are interleaved frame by frame. The halved right channel makes a swap
                // of left and right show in the saved file.
                samples[f * channels + c] = c == 0 ? s : s * 0.5f;
            }
        }
        return new AudioClip(name, samples, channels, rate);
    }
}
