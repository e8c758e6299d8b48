using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Audio;

/// <summary>A settings button anywhere: slides in the panel of the run's one sound-settings object.</summary>
public class Equalizer : Component
{
    public void EqSetting() => Game.FindWithTag(Tags.Equalizer)?.GetComponent<SoundManager>()?.ShowPanel();
}
