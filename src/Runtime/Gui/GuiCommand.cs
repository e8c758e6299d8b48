using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime;

public enum GuiCommandKind
{
    Box,
    Label,
    Texture,
    Button,
}

/// <summary>One thing the GUI pass asked to draw, in window pixels (origin top-left).</summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind,
    ScreenRect Rect,
    string? Text,
    GuiStyle? Style,
    Texture? Texture,
    Sprite? Sprite,
    Color Color,
    int Depth,
    int Sequence);
