using Wildpath.Runtime.Audio;

namespace Wildpath.Game.Combat;

/// <summary>The player's voices in a fight.</summary>
[Serializable]
public class AtkSound
{
    /// <summary>The voice of each combo step, by the step's slot.</summary>
    public AudioClip?[] attackComboVoice = new AudioClip?[3];

    /// <summary>Played when a skill is cast.</summary>
    public AudioClip? magicCastVoice;

    /// <summary>Played when the player is hit while alive.</summary>
    public AudioClip? hurtVoice;
}
