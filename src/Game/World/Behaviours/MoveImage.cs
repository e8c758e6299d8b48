/*
 * Steps the RectTransform's anchored position and size towards their targets each frame, each
 * behind its own flag; arriving clears neither flag, so a changed target is followed again.
 */
using System.Numerics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.World.Behaviours;

/// <summary>Glides an interface element to a place and a size, in interface units a second; event steps fill it.</summary>
public class MoveImage : Component
{
    public bool onMoving;
    public bool onScaling;
    public Vector3 destinationPosition;
    public Vector2 size = new(100f, 100f);
    public float speed = 5f;
    public float scalingSpeed = 5f;

    private RectTransform? _rect;

    protected override void Tick()
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect == null)
        {
            return;
        }
        float dt = Clock.Delta;
        if (onMoving)
        {
            _rect.AnchoredPosition = Towards(_rect.AnchoredPosition, new Vector2(destinationPosition.X, destinationPosition.Y), speed * dt);
        }
        if (onScaling)
        {
            _rect.SizeDelta = Towards(_rect.SizeDelta, size, scalingSpeed * dt);
        }
    }

    private static Vector2 Towards(Vector2 from, Vector2 to, float most)
    {
        Vector2 d = to - from;
        float length = d.Length();
        // Landing on the target once it is within reach prevents overshoot: from 0 to 10 with most
        // 4 gives 4, 8, 10. The tiny-length test keeps a zero length out of the division when most
        // is negative.
        return length <= most || length < 1e-6f ? to : from + d / length * most;
    }
}
