/*
 * Creates a virtual axis or button when its name is first asked for and returns the same one
 * afterwards, so a script can press in one call and release in a later one. Names are
 * case-sensitive.
 */
namespace Wildpath.Runtime.Input;

/// <summary>Named axis values and button presses held by a script (tests, recorded sessions).</summary>
internal sealed class ScriptedInput
{
    private readonly TouchInput _touch;
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualButton> _buttons = new(StringComparer.Ordinal);

    public ScriptedInput(TouchInput touch) => _touch = touch;

    public VirtualAxis Axis(string name)
    {
        // Creating a second axis for a name would leave the first still feeding its old value.
        if (!_axes.TryGetValue(name, out VirtualAxis? axis))
        {
            axis = _touch.CreateVirtualAxis(name);
            _axes.Add(name, axis);
        }
        return axis;
    }

    public VirtualButton Button(string name)
    {
        if (!_buttons.TryGetValue(name, out VirtualButton? button))
        {
            button = _touch.CreateVirtualButton(name);
            _buttons.Add(name, button);
        }
        return button;
    }
}
