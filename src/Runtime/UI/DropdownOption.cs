/*
 * Holds an entry's label and optional sprite as mutable fields; either constructor leaves the
 * sprite null.
 */
using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.UI;

/// <summary>One entry of a dropdown.</summary>
[Serializable]
public sealed class DropdownOption
{
    public string Text = "";
    public Sprite? Image;

    public DropdownOption()
    {
    }

    public DropdownOption(string text)
    {
        Text = text;
    }
}
