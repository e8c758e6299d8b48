namespace Wildpath.Runtime.Audio;

/// <summary>Which of the player's volumes scales a sound: music, or effects (interface sounds count as effects).</summary>
public enum SoundCategory
{
    Sound,
    Music,
    Interface,
}
