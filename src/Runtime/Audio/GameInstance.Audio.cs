using Wildpath.Runtime.Audio;

namespace Wildpath.Runtime;

public sealed partial class GameInstance
{
    /// <summary>Voices, the mix and the sound device.</summary>
    public AudioSystem Audio => GetSystem<AudioSystem>();

    /// <summary>Music with fades, named and interface sounds, and the player's three volumes.</summary>
    public SoundBoard SoundBoard => Audio.Board;
}
