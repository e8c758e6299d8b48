using Wildpath.Game.Combat;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Cameras;

/// <summary>Shakes the main camera once when its object comes into being (a landing boulder, a blast).</summary>
public class ShakeCameraC : Component
{
    public float shakeValue = 0.3f;
    public float shakeDuration = 0.3f;

    protected override void BeforeFirstFrame()
    {
        Game.FindWithTag(Tags.MainCamera)?.GetComponent<ARPGcameraC>()?.Shake(shakeValue, shakeDuration);
    }
}
