namespace Wildpath.Runtime.Audio;

/// <summary>
/// One playing sound: a clip, where it is in the clip, its volume and its fade. Sources and the sound
/// board make voices; the audio system advances and mixes them until they end or are stopped.
/// </summary>
public sealed class AudioVoice
{
    private float _volume = 1f;
    private float _pitch = 1f;

    internal AudioVoice(AudioClip clip, SoundCategory category, AudioSource? source)
    {
        Clip = clip;
        Category = category;
        Source = source;
    }

    public AudioClip Clip { get; private set; }

    public SoundCategory Category { get; private set; }

    /// <summary>The source that plays it, or null for music and sounds of the sound board.</summary>
    public AudioSource? Source { get; }

    /// <summary>Sounding now: started, not ended, not stopped and not paused.</summary>
    public bool IsPlaying => !IsFinished && !IsPaused;

    /// <summary>
    /// Ended or stopped. A finished voice never plays again, except a source's one-shot: the source
    /// sounds its next one-shot with it, so a sound effect costs no new object.
    /// </summary>
    public bool IsFinished { get; private set; }

    public bool IsPaused { get; internal set; }

    public bool Loop { get; set; }

    /// <summary>The voice's own volume 0..1, multiplied by its source's and the player's volumes.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Volumes.Clamp01(value);
    }

    /// <summary>Playback speed; a source's voices also follow the source's pitch.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Volumes.ClampPitch(value);
    }

    /// <summary>Kept playing when the scene is replaced.</summary>
    public bool Persist { get; set; }

    /// <summary>The fade envelope 0..1 now.</summary>
    public float FadeGain { get; internal set; } = 1f;

    /// <summary>True while fading out towards a stop.</summary>
    public bool IsStopping => StopWhenFaded && !IsFinished;

    /// <summary>Seconds into the clip.</summary>
    public double Time
    {
        get => Position / Clip.SampleRate;
        set => Position = Math.Clamp(double.IsNaN(value) ? 0 : value, 0, Clip.Length) * Clip.SampleRate;
    }

    /// <summary>Frames into the clip, fractional.</summary>
    internal double Position { get; set; }

    internal float FadeTarget { get; private set; } = 1f;

    /// <summary>Envelope change per second.</summary>
    internal float FadeRate { get; private set; }

    internal bool StopWhenFaded { get; private set; }

    /// <summary>The gain applied at the end of the last mixed buffer; volume changes ramp from it.</summary>
    internal float LastGain { get; set; } = -1f;

    /// <summary>Seconds the sound board fades this track out over when it is stopped or replaced.</summary>
    internal float FadeOutSeconds { get; set; }

    public void Stop() => IsFinished = true;

    /// <summary>Makes a finished one-shot sound again from the start of a clip, as a new voice would.</summary>
    internal void Reuse(AudioClip clip, SoundCategory category, float volume)
    {
        Clip = clip;
        Category = category;
        IsFinished = false;
        IsPaused = false;
        Loop = false;
        Persist = false;
        Volume = volume;
        _pitch = 1f;
        Position = 0;
        FadeGain = 1f;
        FadeTarget = 1f;
        FadeRate = 0f;
        StopWhenFaded = false;
        LastGain = -1f;
        FadeOutSeconds = 0f;
    }

    /// <summary>Moves the fade envelope to a level over some seconds; zero seconds jumps there.</summary>
    public void FadeTo(float level, float seconds)
    {
        level = Volumes.Clamp01(level);
        StopWhenFaded = false;
        SetFade(level, seconds);
    }

    /// <summary>Fades to silence over some seconds, then stops; zero seconds stops at once.</summary>
    public void FadeOut(float seconds)
    {
        if (!(seconds > 0f))
        {
            Stop();
            return;
        }
        StopWhenFaded = true;
        SetFade(0f, seconds);
    }

    private void SetFade(float level, float seconds)
    {
        FadeTarget = level;
        if (!(seconds > 0f) || FadeGain == level)
        {
            FadeGain = level;
            FadeRate = 0f;
            if (level == 0f && StopWhenFaded)
            {
                Stop();
            }
            return;
        }
        FadeRate = Math.Abs(level - FadeGain) / seconds;
    }

    /// <summary>Moves the envelope by some seconds; false when a fade-out has ended the voice.</summary>
    internal bool StepFade(float seconds)
    {
        if (FadeRate == 0f)
        {
            return true;
        }
        float step = FadeRate * seconds;
        if (FadeGain < FadeTarget)
        {
            FadeGain = Math.Min(FadeTarget, FadeGain + step);
        }
        else
        {
            FadeGain = Math.Max(FadeTarget, FadeGain - step);
        }
        if (FadeGain == FadeTarget)
        {
            FadeRate = 0f;
            if (StopWhenFaded && FadeTarget == 0f)
            {
                Stop();
                return false;
            }
        }
        return true;
    }

    public override string ToString() => $"{Clip.Name} at {Time:0.00} s ({Category}{(IsFinished ? ", finished" : IsPaused ? ", paused" : "")})";
}
