using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime;

/// <summary>The styles used when a GUI call names none; one set per game.</summary>
public sealed class GuiSkin
{
    public GuiStyle Box { get; set; } = new() { Alignment = TextAlignment.UpperCenter, BackgroundColor = new Color(0f, 0f, 0f, 0.6f) };

    public GuiStyle Label { get; set; } = new() { WordWrap = true };

    public GuiStyle Button { get; set; } = new() { Alignment = TextAlignment.MiddleCenter, BackgroundColor = new Color(0.25f, 0.25f, 0.25f, 0.9f) };
}
