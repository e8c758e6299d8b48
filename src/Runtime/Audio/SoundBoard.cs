namespace Wildpath.Runtime.Audio;

/// <summary>
/// The game's audio manager: one music track at a time with fades and cross-fades, sound effects and
/// interface sounds, and the player's global, music and sound volumes (0..1), applied live to what plays.
/// It lives as long as the game, so music and volumes carry across scenes.
/// </summary>
public sealed class SoundBoard
{
    private readonly AudioSystem _audio;
    private float _globalVolume = 1f;
    private float _musicVolume = 1f;
    private float _soundVolume = 1f;
    private AudioVoice? _music;

    internal SoundBoard(AudioSystem audio)
    {
        _audio = audio;
    }

    /// <summary>Scales everything: music, sounds, interface sounds and scene sources.</summary>
    public float GlobalVolume
    {
        get => _globalVolume;
        set => _globalVolume = Volumes.Clamp01(value);
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Volumes.Clamp01(value);
    }

    /// <summary>Scales sound effects and interface sounds, including those of scene sources.</summary>
    public float SoundVolume
    {
        get => _soundVolume;
        set => _soundVolume = Volumes.Clamp01(value);
    }

    /// <summary>The track playing now (it may be fading in), or null.</summary>
    public AudioVoice? Music => _music is { IsFinished: false } ? _music : null;

    public float VolumeOf(SoundCategory category) => category == SoundCategory.Music ? _musicVolume : _soundVolume;

    /// <summary>
    /// Plays a music track, fading it in; a track already playing fades out over its own fade-out time
    /// at the same time (a cross-fade). Asking for the track that is playing keeps it going.
    /// A missing clip is ignored.
    /// </summary>
    public AudioVoice? PlayMusic(AudioClip? clip, float volume = 1f, bool loop = true, bool persist = true,
        float fadeInSeconds = 1f, float fadeOutSeconds = 1f)
    {
        if (clip == null)
        {
            return null;
        }
        AudioVoice? current = Music;
        if (current != null && current.Clip == clip)
        {
            current.Volume = volume;
            current.Loop = loop;
            current.Persist = persist;
            current.FadeOutSeconds = fadeOutSeconds;
            current.FadeTo(1f, fadeInSeconds);
            return current;
        }
        current?.FadeOut(current.FadeOutSeconds);
        var track = new AudioVoice(clip, SoundCategory.Music, null)
        {
            Volume = volume,
            Loop = loop,
            Persist = persist,
            FadeOutSeconds = fadeOutSeconds,
        };
        if (fadeInSeconds > 0f)
        {
            track.FadeGain = 0f;
            track.FadeTo(1f, fadeInSeconds);
        }
        _music = track;
        _audio.Start(track);
        return track;
    }

    /// <summary>Fades the music out over the given seconds, or over the track's own fade-out time.</summary>
    public void StopMusic(float? fadeOutSeconds = null)
    {
        AudioVoice? current = Music;
        _music = null;
        current?.FadeOut(fadeOutSeconds ?? current.FadeOutSeconds);
    }

    /// <summary>Plays a sound effect at the sound volume; a missing clip is ignored.</summary>
    public AudioVoice? PlaySound(AudioClip? clip, float volume = 1f, bool loop = false, bool persist = false) =>
        Play(clip, SoundCategory.Sound, volume, loop, persist);

    /// <summary>
    /// Plays an interface sound at the sound volume. It is kept through a scene change, so the click of a
    /// button that loads a scene is not cut off.
    /// </summary>
    public AudioVoice? PlayUiSound(AudioClip? clip, float volume = 1f) =>
        Play(clip, SoundCategory.Interface, volume, loop: false, persist: true);

    /// <summary>Stops every sound effect and interface sound of the board; music goes on.</summary>
    public void StopAllSounds()
    {
        foreach (AudioVoice v in _audio.Voices)
        {
            if (v.Source == null && v.Category != SoundCategory.Music)
            {
                v.Stop();
            }
        }
    }

    private AudioVoice? Play(AudioClip? clip, SoundCategory category, float volume, bool loop, bool persist)
    {
        if (clip == null)
        {
            return null;
        }
        var voice = new AudioVoice(clip, category, null) { Volume = volume, Loop = loop, Persist = persist };
        _audio.Start(voice);
        return voice;
    }

    /// <summary>A new scene: what was not asked to persist ends (music fades out as it would when stopped).</summary>
    internal void SceneChanged()
    {
        foreach (AudioVoice v in _audio.Voices)
        {
            if (v.Source != null || v.Persist || v.IsFinished)
            {
                continue;
            }
            if (v.Category == SoundCategory.Music)
            {
                v.FadeOut(v.FadeOutSeconds);
            }
            else
            {
                v.Stop();
            }
        }
        if (_music is { IsStopping: true } or { IsFinished: true })
        {
            _music = null;
        }
    }
}
