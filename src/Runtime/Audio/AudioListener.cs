using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Audio;

/// <summary>The ears of the scene, usually on the camera: spatial sources are heard from here.</summary>
public sealed class AudioListener : Component
{
    protected internal override void BecameEnabled() => Game.Audio.AddListener(this);

    protected internal override void BecameDisabled() => Game.Audio.RemoveListener(this);
}
