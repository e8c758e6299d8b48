using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>Fades, locks or hides from the pointer a whole branch of UI at once.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;

    /// <summary>Off: nothing in the branch catches the pointer (a dragged item lets the slot below receive the drop).</summary>
    public bool BlocksRaycasts = true;

    public bool IgnoreParentGroups;
}
