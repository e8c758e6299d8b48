using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime;

/// <summary>How the GUI pass draws a box, label or button: text size, colour, placement, wrapping, background.</summary>
[Serializable]
public sealed class GuiStyle
{
    public int FontSize = 14;
    public Color TextColor = Color.White;
    public TextAlignment Alignment = TextAlignment.UpperLeft;
    public bool WordWrap;

    /// <summary>Drawn stretched behind the content; none draws no background unless a colour is given.</summary>
    public Texture? Background;

    public Color BackgroundColor = Color.Clear;

    public GuiStyle Copy() => (GuiStyle)MemberwiseClone();
}
