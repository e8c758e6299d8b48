using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Audio;

/// <summary>
/// Plays clips from a scene object: one clip of its own (<see cref="Play"/>) and any number of
/// overlapping one-shots. Everything it plays stops when its object is deactivated or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip;

    /// <summary>0..1, applied live to everything the source plays.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed, 1 normal; applied live.</summary>
    public float Pitch = 1f;

    public bool Loop;

    /// <summary>Plays the clip whenever the source becomes active.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Silent but still advancing.</summary>
    public bool Mute;

    /// <summary>0 plays flat, 1 fully from the object's place: quieter with distance, panned to its side.</summary>
    public float SpatialBlend;

    /// <summary>Metres within which a spatial source is heard at full volume.</summary>
    public float MinDistance = 1f;

    /// <summary>Metres beyond which a spatial source gets no quieter.</summary>
    public float MaxDistance = 500f;

    /// <summary>Which of the player's volumes applies.</summary>
    public SoundCategory Category = SoundCategory.Sound;

    private readonly List<AudioVoice> _oneShots = new();
    private AudioVoice? _main;
    private double _startTime;

    /// <summary>Something this source plays is sounding (its clip or a one-shot), not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_main is { IsPlaying: true })
            {
                return true;
            }
            foreach (AudioVoice v in _oneShots)
            {
                if (v.IsPlaying)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public bool IsPaused => _main is { IsFinished: false, IsPaused: true };

    /// <summary>Seconds into the source's own clip; set while stopped, it is where the next Play starts.</summary>
    public float Time
    {
        get => _main is { IsFinished: false } ? (float)_main.Time : (float)_startTime;
        set
        {
            if (_main is { IsFinished: false })
            {
                _main.Time = value;
            }
            else
            {
                _startTime = float.IsNaN(value) || value < 0f ? 0 : value;
            }
        }
    }

    /// <summary>The voice of the source's own clip, while it plays.</summary>
    public AudioVoice? Voice => _main is { IsFinished: false } ? _main : null;

    /// <summary>Plays the clip from the start (or from <see cref="Time"/> set while stopped), replacing what the clip slot played.</summary>
    public void Play()
    {
        if (!CanPlay("Play"))
        {
            return;
        }
        AudioVoice? last = _main;
        _main = null;
        last?.Stop();
        if (Clip == null)
        {
            // Silent, but the voice stays for the next clip.
            _main = last;
            return;
        }
        // The clip slot sounds again with the voice it had: a cast's voice makes no garbage.
        AudioVoice voice = last ?? new AudioVoice(Clip, Category, this);
        if (last != null)
        {
            Game.Audio.Restart(voice, Clip, Category, 1f);
        }
        voice.Loop = Loop;
        voice.Time = _startTime;
        _startTime = 0;
        _main = voice;
        if (last == null)
        {
            Game.Audio.Start(voice);
        }
    }

    /// <summary>Makes the clip's voice now, stopped, so that a kept copy's first play makes no garbage.</summary>
    /// <remarks>With <paramref name="oneShots"/>, as many ended one-shot voices are kept ready too (a
    /// monster's growl over its whimper).</remarks>
    public void Reserve(int oneShots = 0)
    {
        // A source given its clip only when it sounds (a monster's cry when it is hurt) has its voice
        // ready too: the voice takes the clip at its first play.
        if (_main == null)
        {
            _main = new AudioVoice(Clip ?? s_nothing, Category, this);
            _main.Stop();
        }
        while (_oneShots.Count < oneShots)
        {
            var ended = new AudioVoice(Clip ?? s_nothing, Category, this);
            ended.Stop();
            _oneShots.Add(ended);
        }
    }

    // What a one-shot voice made ahead holds until its first sound.
    private static readonly AudioClip s_nothing = AudioClip.Wrap("nothing", new float[1], 1, 44100);

    /// <summary>Plays a clip once over whatever else plays; a missing clip is ignored.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay("PlayOneShot"))
        {
            return;
        }
        // A one-shot that has ended plays the next one: a bite's sounds make no garbage.
        for (int i = 0; i < _oneShots.Count; i++)
        {
            AudioVoice ended = _oneShots[i];
            if (ended.IsFinished)
            {
                Game.Audio.Restart(ended, clip, Category, volumeScale);
                return;
            }
        }
        var voice = new AudioVoice(clip, Category, this) { Volume = volumeScale };
        _oneShots.Add(voice);
        Game.Audio.Start(voice);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        // The stopped voices stay with the source: its next sounds play with them (a pooled carrier
        // parked and spawned again makes no garbage).
        _main?.Stop();
        foreach (AudioVoice v in _oneShots)
        {
            v.Stop();
        }
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    private void SetPaused(bool paused)
    {
        if (_main != null)
        {
            _main.IsPaused = paused;
        }
        foreach (AudioVoice v in _oneShots)
        {
            v.IsPaused = paused;
        }
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }
        if (SceneObjectOrNull?.Game != null)
        {
            LogWarning($"Cannot {what} on the audio source of '{SceneObject.Name}': it is not active");
        }
        return false;
    }

    /// <summary>The own clip follows the Loop setting live; one-shots never loop.</summary>
    internal bool LoopsVoice(AudioVoice v) => v == _main && Loop;

    protected internal override void BecameEnabled()
    {
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    protected internal override void BecameDisabled() => Stop();
}
