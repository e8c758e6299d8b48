namespace Wildpath.Runtime.Audio.Synthesis;

/// <summary>A one-pole low-pass: gentle, for taking the edge off noise and bright waves.</summary>
public struct LowPass
{
    private float _y;

    public float Next(float x, float cutoffHz, int sampleRate)
    {
        // w / (1 + w) follows 1 - e^-w closely at audio cutoffs and costs no exponential per sample.
        float w = 2f * MathF.PI * cutoffHz / sampleRate;
        float a = w / (1f + w);
        _y += a * (x - _y);
        return _y;
    }
}

/// <summary>A state-variable filter with low, band and high outputs; stable below a sixth of the sample rate.</summary>
public struct StateVariable
{
    private float _low;
    private float _band;

    public float Low => _low;

    public float Band => _band;

    /// <summary>Feeds one sample; resonance 0 (sharp) .. 2 (flat).</summary>
    public void Next(float x, float cutoffHz, float damping, int sampleRate)
    {
        float f = 2f * MathF.Sin(MathF.PI * Math.Min(cutoffHz, sampleRate / 6.5f) / sampleRate);
        _low += f * _band;
        float high = x - _low - damping * _band;
        _band += f * high;
    }
}
