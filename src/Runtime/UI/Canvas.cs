using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>
/// The root of a tree of UI objects, laid out against a 1280x720 reference and scaled to the window.
/// Canvases draw in ascending <see cref="SortingOrder"/>; a canvas inside another draws with it unless
/// it overrides the sorting. A disabled canvas is neither drawn nor reachable by the pointer.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder;

    /// <summary>For a canvas inside another: draw in its own place by <see cref="SortingOrder"/> (pop-up lists).</summary>
    public bool OverrideSorting;

    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;

    /// <summary>0 follows the window's width, 1 its height, between them a blend of both.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>
    /// Units the canvas must hold whatever the player's interface size: a larger interface size is cut
    /// back on this canvas so that a screen laid out to this size is never cut by the window. Zero: no limit.
    /// </summary>
    public System.Numerics.Vector2 FitUnits;

    // Filled anew at each layout; room for a panel's worth so a first showing does not grow it.
    internal readonly List<Graphic> DrawItems = new(64);

    /// <summary>Window pixels per reference unit in the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas' size in reference units in the last layout.</summary>
    public System.Numerics.Vector2 Size { get; internal set; }

    internal int DiscoveryIndex { get; set; }

    /// <summary>True when no object above this one carries a canvas.</summary>
    public bool IsRoot
    {
        get
        {
            for (SceneObject? o = SceneObject.Parent; o != null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Pixels per unit for a window: log-blend of the width and height ratios to the reference.</summary>
    public float ScaleFor(int width, int height)
    {
        float w = Math.Max(1f, ReferenceWidth);
        float h = Math.Max(1f, ReferenceHeight);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        double logW = Math.Log(width / w);
        double logH = Math.Log(height / h);
        return (float)Math.Exp(logW + (logH - logW) * match);
    }

    /// <summary>
    /// Pixels per unit for a window at an interface size: an interface size above 1 grows the canvas only
    /// as far as <see cref="FitUnits"/> stay in view, and never shrinks it below the window's own scale.
    /// </summary>
    public float ScaleFor(int width, int height, float interfaceScale)
    {
        float plain = ScaleFor(width, height);
        float scale = plain * interfaceScale;
        if (scale > plain && FitUnits.X > 0f && FitUnits.Y > 0f)
        {
            scale = MathF.Max(plain, MathF.Min(scale, MathF.Min(width / FitUnits.X, height / FitUnits.Y)));
        }
        return scale;
    }

    protected internal override void Created() => Game.GetSystem<CanvasSystem>().Add(this);

    protected internal override void Destroyed() => Game.GetSystem<CanvasSystem>().Remove(this);
}
