namespace Wildpath.Runtime;

/// <summary>
/// The frame's one schedule: every system of a game is made with the game and runs, in each phase it
/// takes part in, in this order (lower first). No two systems share a place, so nothing depends on
/// which one happened to be attached first.
/// </summary>
public static class SystemOrder
{
    /// <summary>Before the frame: each control's press and release edges.</summary>
    public const int Input = 100;

    /// <summary>Before the frame, after the edges: layout, then pointer routing and clicks.</summary>
    public const int Events = 200;

    /// <summary>Each fixed step: bodies, triggers, collision events; triggers left at the end of the frame.</summary>
    public const int Physics = 300;

    /// <summary>After the per-frame hooks: animators and clip animations pose their models.</summary>
    public const int Animation = 400;

    /// <summary>After the animators: tweens move and scale the interface.</summary>
    public const int Tweens = 500;

    /// <summary>After the tweens: particle effects advance.</summary>
    public const int Rendering = 600;

    /// <summary>After the late hooks (cameras): the GUI pass records its draw list.</summary>
    public const int Gui = 700;

    /// <summary>After the GUI pass, so a sound it started is heard this frame: the device gets its time.</summary>
    public const int Audio = 800;

    /// <summary>Last after the late hooks: canvases lay out what the host draws.</summary>
    public const int Canvases = 900;

    /// <summary>Only on a scene change: the grid of the old scene is dropped.</summary>
    public const int Navigation = 1000;

    /// <summary>Takes no part in the frame: opens addresses on request.</summary>
    public const int Addresses = 1100;
}
