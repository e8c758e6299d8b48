using System.Numerics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Cameras;

/// <summary>Turns its object (a name plate, a sign) to face a camera: the main one unless told.</summary>
public class LookAtCamera : Component
{
    public Camera? lookAtCamera;
    public bool lookOnlyOnAwake;

    protected override void BeforeFirstFrame()
    {
        lookAtCamera ??= Game.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        if (lookOnlyOnAwake)
        {
            LookCam();
        }
    }

    protected override void Tick()
    {
        if (!lookOnlyOnAwake)
        {
            LookCam();
        }
    }

    public void LookCam()
    {
        if (lookAtCamera is { IsDestroyed: false } cam)
        {
            Transform.LookAt(cam.Transform.Position, Vector3.UnitY);
        }
    }
}
