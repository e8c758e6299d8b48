namespace Wildpath.Desktop.Drawing;

/// <summary>Where text sits in its rectangle.</summary>
internal enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
