/*
 * Maps a control's interaction state to the colour its graphic is multiplied by.
 */
using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.UI;

/// <summary>The colours a control multiplies into its graphic in each state.</summary>
[Serializable]
public sealed class TintColors
{
    public Color Normal = Color.White;
    public Color Highlighted = new(0.96f, 0.96f, 0.96f);
    public Color Pressed = new(0.78f, 0.78f, 0.78f);
    public Color Selected = new(0.96f, 0.96f, 0.96f);
    public Color Disabled = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>
    /// Normal has no arm of its own: it and a value outside the enum both reach the default arm, so
    /// a state added without an arm shows the Normal colour.
    /// </summary>
    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
