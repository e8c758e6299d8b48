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
/// <param name="Source">The text: a string, or a <see cref="GuiText"/> drawn from its buffer.</param>
public readonly record struct GuiCommand(
    GuiCommandKind Kind,
    ScreenRect Rect,
    object? Source,
    GuiStyle? Style,
    Texture? Texture,
    Sprite? Sprite,
    Color Color,
    int Depth,
    int Sequence)
{
    /// <summary>The text as a string (made from a buffer when asked; the renderer draws <see cref="TextSpan"/>).</summary>
    public string? Text => Source as string ?? (Source as GuiText)?.ToString();

    /// <summary>The text as drawn, without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => Source is GuiText buffer ? buffer.Span : (Source as string).AsSpan();
}
