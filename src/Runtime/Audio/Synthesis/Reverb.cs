/*
 * Adds room echo to a buffer in place, once its notes are rendered. Each dry sample feeds the
 * combs side by side, and their summed output then runs through the all-passes one after another.
 * Song.Finish calls this before Normalize, because the added echo changes the peak.
 */
namespace Wildpath.Runtime.Audio.Synthesis;

/// <summary>
/// A small room (parallel damped combs into all-passes). On a music loop it runs twice round and
/// keeps the second lap, so the echo of the last bar is already sounding at the first.
/// </summary>
public static class Reverb
{
    /// <summary>
    /// Delays in samples at 44100 Hz, unequal so that the repeats of the combs do not fall
    /// together.
    /// </summary>
    private static readonly int[] s_combs = { 1557, 1617, 1491, 1422 };
    private static readonly int[] s_allPasses = { 225, 556 };

    public static void ApplyLooped(SynthBuffer buffer, float wet, float feedback = 0.78f, float damping = 0.3f)
    {
        float[] dry = (float[])buffer.Data.Clone();
        int n = dry.Length;
        float scale = buffer.SampleRate / 44100f;
        var combs = new float[s_combs.Length][];
        var combAt = new int[s_combs.Length];
        var combLow = new float[s_combs.Length];
        for (int c = 0; c < combs.Length; c++)
        {
            // Scaled to the buffer's rate, so 1557 becomes 778 at 22050 Hz; at least one slot
            // keeps the index valid.
            combs[c] = new float[Math.Max(1, (int)(s_combs[c] * scale))];
        }
        var passes = new float[s_allPasses.Length][];
        var passAt = new int[s_allPasses.Length];
        for (int a = 0; a < passes.Length; a++)
        {
            passes[a] = new float[Math.Max(1, (int)(s_allPasses[a] * scale))];
        }
        // Line contents and positions carry over between laps; clearing them would make the second
        // lap start from silence too.
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                float x = dry[i] * 0.25f;
                float sum = 0f;
                for (int c = 0; c < combs.Length; c++)
                {
                    float[] line = combs[c];
                    float y = line[combAt[c]];
                    // Averaging with the previous value dulls each repeat a little more; feedback
                    // must stay below 1 for the echo to die away.
                    combLow[c] = y * (1f - damping) + combLow[c] * damping;
                    line[combAt[c]] = x + combLow[c] * feedback;
                    combAt[c] = combAt[c] + 1 == line.Length ? 0 : combAt[c] + 1;
                    sum += y;
                }
                for (int a = 0; a < passes.Length; a++)
                {
                    float[] line = passes[a];
                    float delayed = line[passAt[a]];
                    // A lone 1 comes out as -0.5 at once, then as 1, 0.5, 0.25 at each return of
                    // the line.
                    float o = delayed - 0.5f * sum;
                    line[passAt[a]] = sum + 0.5f * delayed;
                    passAt[a] = passAt[a] + 1 == line.Length ? 0 : passAt[a] + 1;
                    sum = o;
                }
                if (lap == 1)
                {
                    buffer.Data[i] = dry[i] + wet * sum;
                }
            }
        }
    }
}
