using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>The pointer as the event system sees it in this frame; one instance, reused every frame.</summary>
public sealed class PointerEvent
{
    /// <summary>Window pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches of this frame; positive scrolls up.</summary>
    public float Wheel { get; internal set; }

    /// <summary>The graphic under the pointer.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object being dragged, while a drag goes on.</summary>
    public SceneObject? Dragged { get; internal set; }

    public bool IsDragging { get; internal set; }
}
