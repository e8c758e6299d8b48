using System.Numerics;

namespace Wildpath.Runtime.Audio;

/// <summary>
/// Every playing voice of one game, its place in its clip, and the mix. Voices move on in real time
/// (sound keeps playing at time scale 0, as on a device), driven by the device once a frame.
/// All of it runs on the main loop.
/// </summary>
public sealed class AudioSystem : GameSystem
{
    /// <summary>More voices than this and the oldest sound effect gives way; music never does.</summary>
    public const int MaxVoices = 64;

    private static readonly Predicate<AudioVoice> s_finished = v => v.IsFinished;

    private readonly List<AudioVoice> _voices = new(MaxVoices + 1);
    private readonly List<AudioListener> _listeners = new();
    private IAudioDevice _device = new SilentDevice();
    private float _listenerVolume = 1f;

    public AudioSystem()
    {
        Board = new SoundBoard(this);
    }

    public override int Order => SystemOrder.Audio;

    public SoundBoard Board { get; }

    /// <summary>Where the mix goes; silent by default. The system disposes the device it replaces and its last one.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _device))
            {
                return;
            }
            _device.Dispose();
            _device = value;
        }
    }

    /// <summary>The volume of everything heard, on top of the player's volumes (the listener's own volume).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = Volumes.Clamp01(value);
    }

    /// <summary>The voices that have not ended, in the order they started.</summary>
    public IReadOnlyList<AudioVoice> Voices
    {
        get
        {
            _voices.RemoveAll(s_finished);
            return _voices;
        }
    }

    /// <summary>The listener spatial sources are heard from: the last one enabled, or none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>Sounds a finished voice again with a new clip; it leaves the mix as finished first.</summary>
    internal void Restart(AudioVoice voice, AudioClip clip, SoundCategory category, float volume)
    {
        _voices.RemoveAll(s_finished);
        voice.Reuse(clip, category, volume);
        Start(voice);
    }

    internal void Start(AudioVoice voice)
    {
        _voices.RemoveAll(s_finished);
        if (_voices.Count >= MaxVoices)
        {
            int oldest = _voices.FindIndex(static v => v.Category != SoundCategory.Music);
            if (oldest < 0)
            {
                voice.Stop();
                return;
            }
            _voices[oldest].Stop();
            _voices.RemoveAt(oldest);
        }
        _voices.Add(voice);
        VoiceStarted?.Invoke(voice);
    }

    /// <summary>A voice began to play (a clip of a source, a one-shot, a sound of the board): for captions.</summary>
    public event Action<AudioVoice>? VoiceStarted;

    protected internal override void AfterLateTick() => _device.Pump(this, Game.Clock.RealDelta);

    protected internal override void SceneChanged(string sceneName) => Board.SceneChanged();

    protected internal override void Shutdown()
    {
        foreach (AudioVoice v in _voices)
        {
            v.Stop();
        }
        _voices.Clear();
        _device.Dispose();
    }

    /// <summary>Lets time pass without producing sound: what a device with no speaker does.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0) || Game.IsApplicationPaused)
        {
            return;
        }
        for (int i = 0; i < _voices.Count; i++)
        {
            AudioVoice v = _voices[i];
            if (v.IsFinished || v.IsPaused)
            {
                continue;
            }
            if (!v.StepFade((float)seconds))
            {
                continue;
            }
            v.LastGain = Gain(v, out _, out _);
            AudioClip clip = v.Clip;
            double end = v.Position + seconds * clip.SampleRate * PitchOf(v);
            int n = clip.SampleCount;
            if (end < n)
            {
                v.Position = end;
            }
            else if (LoopsNow(v) && n > 0)
            {
                v.Position = end % n;
            }
            else
            {
                v.Position = n;
                v.Stop();
            }
        }
        _voices.RemoveAll(s_finished);
    }

    /// <summary>
    /// Fills an interleaved stereo buffer with the mix of every playing voice and moves them on by its
    /// length. Each voice is scaled by its own and its source's volume, the player's volume for its
    /// category, the global volume and the listener volume; the sum is clamped to -1..1. While the
    /// application is paused the buffer is silent and nothing moves on.
    /// </summary>
    public void Mix(Span<float> interleavedStereo, int sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        }
        if (interleavedStereo.Length % 2 != 0)
        {
            throw new ArgumentException("A stereo buffer holds pairs of samples.", nameof(interleavedStereo));
        }
        interleavedStereo.Clear();
        if (Game.IsApplicationPaused || interleavedStereo.Length == 0)
        {
            return;
        }
        for (int i = 0; i < _voices.Count; i++)
        {
            AudioVoice v = _voices[i];
            if (!v.IsFinished && !v.IsPaused)
            {
                Render(v, interleavedStereo, sampleRate);
            }
        }
        for (int i = 0; i < interleavedStereo.Length; i++)
        {
            float s = interleavedStereo[i];
            interleavedStereo[i] = s > 1f ? 1f : s < -1f ? -1f : s;
        }
        _voices.RemoveAll(s_finished);
    }

    private void Render(AudioVoice v, Span<float> output, int sampleRate)
    {
        AudioClip clip = v.Clip;
        float[] data = clip.Data;
        int channels = clip.Channels;
        int n = clip.SampleCount;
        int frames = output.Length / 2;
        if (n == 0)
        {
            v.Stop();
            return;
        }
        float target = Gain(v, out float panLeft, out float panRight);
        // A volume change ramps over the buffer instead of jumping, so it does not click.
        float from = v.LastGain < 0f ? target : v.LastGain;
        float gainStep = (target - from) / frames;
        double step = (double)clip.SampleRate / sampleRate * PitchOf(v);
        bool loop = LoopsNow(v);
        float fadeSeconds = 1f / sampleRate;
        double pos = v.Position;
        if (pos >= n)
        {
            // Seeked to the very end.
            if (!loop)
            {
                v.Stop();
                return;
            }
            pos %= n;
        }
        for (int i = 0; i < frames; i++)
        {
            if (!v.StepFade(fadeSeconds))
            {
                break;
            }
            float g = (from + gainStep * i) * v.FadeGain;
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n)
            {
                i1 = loop ? 0 : i0;
            }
            float left = data[i0 * channels];
            left += (data[i1 * channels] - left) * frac;
            float right = left;
            if (channels == 2)
            {
                right = data[i0 * 2 + 1];
                right += (data[i1 * 2 + 1] - right) * frac;
            }
            output[2 * i] += left * g * panLeft;
            output[2 * i + 1] += right * g * panRight;
            pos += step;
            if (pos >= n)
            {
                if (loop)
                {
                    pos %= n;
                }
                else
                {
                    pos = n;
                    v.Stop();
                    break;
                }
            }
        }
        v.Position = pos;
        v.LastGain = target;
    }

    private bool LoopsNow(AudioVoice v) => v.Source != null ? v.Source.LoopsVoice(v) : v.Loop;

    private static float PitchOf(AudioVoice v) =>
        v.Source != null ? v.Pitch * Volumes.ClampPitch(v.Source.Pitch) : v.Pitch;

    /// <summary>The voice's gain now, without its fade, and how it splits between the two sides.</summary>
    private float Gain(AudioVoice v, out float panLeft, out float panRight)
    {
        panLeft = 1f;
        panRight = 1f;
        float g = v.Volume * Board.VolumeOf(v.Category) * Board.GlobalVolume * _listenerVolume;
        AudioSource? source = v.Source;
        if (source != null)
        {
            g *= source.Mute ? 0f : Volumes.Clamp01(source.Volume);
            float blend = Volumes.Clamp01(source.SpatialBlend);
            AudioListener? listener = Listener;
            if (blend > 0f && listener != null && !source.IsDestroyed)
            {
                g *= Spatial(source, listener, blend, out panLeft, out panRight);
            }
        }
        return Volumes.Clamp01(g);
    }

    private static float Spatial(AudioSource source, AudioListener listener, float blend, out float panLeft, out float panRight)
    {
        Vector3 offset = source.Transform.Position - listener.Transform.Position;
        float distance = offset.Length();
        float near = Math.Max(0.01f, source.MinDistance);
        float far = Math.Max(near, source.MaxDistance);
        float attenuation = near / Math.Clamp(distance, near, far);
        float pan = 0f;
        if (distance > 1e-4f)
        {
            pan = Vector3.Dot(offset / distance, listener.Transform.Right) * blend;
        }
        // Balance that keeps the middle at full level on both sides.
        panLeft = Math.Min(1f, 1f - pan);
        panRight = Math.Min(1f, 1f + pan);
        return 1f + (attenuation - 1f) * blend;
    }
}
