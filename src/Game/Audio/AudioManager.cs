using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Audio;

/// <summary>The level's short effect sounds: each named clip is fired once on the effects source.</summary>
public class AudioManager : Component
{
    /// <summary>The source that plays the one-shots (sounds overlap).</summary>
    public AudioSource? SoundManagerGameObject;

    /// <summary>The music source of the level; nothing here plays on it.</summary>
    public AudioSource? MusicManagerGameObject;

    public AudioClip? Click;
    public AudioClip? Win;
    public AudioClip? Lose;
    public AudioClip? popUpSound;
    public AudioClip? TaskSound;
    public AudioClip? correct;
    public AudioClip? wrong;

    /// <summary>Plays the clip once at full volume; a missing clip (or source) plays nothing.</summary>
    public void PlaySound(AudioClip? ac)
    {
        if (ac == null || SoundManagerGameObject == null || SoundManagerGameObject.IsDestroyed)
        {
            return;
        }
        SoundManagerGameObject.PlayOneShot(ac, 1f);
    }
}
