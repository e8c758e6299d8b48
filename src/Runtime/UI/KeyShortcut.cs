using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>
/// Presses the button on this object when one of its keys goes down (pad buttons that stand in for a
/// key count as that key), but only while a player could click it: shown on a live canvas and
/// interactable.
/// </summary>
public sealed class KeyShortcut : Component
{
    /// <summary>Key names ("e", "return").</summary>
    public string[] Keys = Array.Empty<string>();

    /// <summary>A named button ("Action") that presses it too, so it follows the player's bindings; none when empty.</summary>
    public string ButtonName = "";

    protected internal override void Tick()
    {
        if (GetComponent<Button>() is not { } button || !AnyKeyDown())
        {
            return;
        }
        if (Game.GetSystem<CanvasSystem>().IsLive(button))
        {
            button.Press();
        }
    }

    private bool AnyKeyDown()
    {
        InputSystem input = Game.Input;
        if (ButtonName.Length > 0 && input.GetButtonDown(ButtonName))
        {
            return true;
        }
        foreach (string key in Keys)
        {
            if (input.GetKeyDown(key))
            {
                return true;
            }
        }
        return false;
    }
}
