/*
 * Numbers the controls in two separate ranges and maps names to numbers and back. Digital numbers
 * run keys, then mouse buttons, then pad buttons, and index InputSystem's state table; analog
 * numbers run the three mouse values, then the pad axes. The Of overloads give a number from an
 * enum value, the TryParse methods from a bindings name. The same number means different things in
 * each range, so the two must not be mixed.
 */
namespace Wildpath.Runtime.Input;

/// <summary>
/// Every physical control as one number, so keys, mouse buttons and pad buttons share one table of
/// states and one naming scheme in the bindings file. Digital controls are held or not; analog ones
/// give a value each frame (pointer motion, wheel, sticks, triggers).
/// </summary>
internal static class InputControls
{
    public static readonly int KeyCount = KeyNames.Count;
    public static readonly int MouseButtonCount = Enum.GetValues<MouseButton>().Length;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    public static readonly int DigitalCount = KeyCount + MouseButtonCount + GamepadButtonCount;

    public const int MouseX = 0;
    public const int MouseY = 1;
    public const int MouseWheel = 2;
    public static readonly int AnalogCount = 3 + Enum.GetValues<GamepadAxis>().Length;

    /// <summary>
    /// Order matters in these three arrays: a name's position must match its enum value, or for the
    /// first analog names the Mouse constants. A trigger's name stands in both the pad button and
    /// the analog list, so it can be bound either way.
    /// </summary>
    private static readonly string[] s_mouseNames = { "mouse left", "mouse right", "mouse middle" };
    private static readonly string[] s_padButtonNames =
    {
        "gamepad a", "gamepad b", "gamepad x", "gamepad y", "gamepad left bumper", "gamepad right bumper",
        "gamepad back", "gamepad start", "gamepad left stick", "gamepad right stick",
        "gamepad dpad up", "gamepad dpad down", "gamepad dpad left", "gamepad dpad right",
        "gamepad left trigger", "gamepad right trigger",
    };
    private static readonly string[] s_analogNames =
    {
        "mouse x", "mouse y", "mouse wheel",
        "gamepad left x", "gamepad left y", "gamepad right x", "gamepad right y",
        "gamepad left trigger", "gamepad right trigger",
    };

    /// <summary>
    /// Static fields initialise in textual order, so these two must stay below the counts and name
    /// arrays that their builders read.
    /// </summary>
    private static readonly Dictionary<string, int> s_digitalByName = BuildDigital();
    private static readonly Dictionary<string, int> s_analogByName = BuildAnalog();

    public static int Of(Key key) => (int)key;

    public static int Of(MouseButton button) => KeyCount + (int)button;

    public static int Of(GamepadButton button) => KeyCount + MouseButtonCount + (int)button;

    /// <summary>
    /// The first 3 numbers belong to the mouse: RightY is 3 + 3 = 6, the position of "gamepad right
    /// y".
    /// </summary>
    public static int Of(GamepadAxis axis) => 3 + (int)axis;

    /// <summary>
    /// Key names are tried first, then mouse and pad names, ignoring case and outer spaces. On
    /// failure the number is -1, which is not a valid index.
    /// </summary>
    public static bool TryParseDigital(string? name, out int control)
    {
        if (KeyNames.TryParse(name, out Key key))
        {
            control = Of(key);
            return true;
        }
        if (name != null && s_digitalByName.TryGetValue(name.Trim(), out control))
        {
            return true;
        }
        control = -1;
        return false;
    }

    /// <summary>Pointer motion and the wheel report how far they moved since the last frame, not a position.</summary>
    public static bool IsMotion(int analogControl) => analogControl is MouseX or MouseY or MouseWheel;

    public static bool TryParseAnalog(string? name, out int control)
    {
        if (name != null && s_analogByName.TryGetValue(name.Trim(), out control))
        {
            return true;
        }
        control = -1;
        return false;
    }

    /// <summary>
    /// Expects a number from 0 to DigitalCount - 1. Each subtraction moves past one block, so the
    /// first pad button ends at index 0 of its names.
    /// </summary>
    public static string DigitalName(int control)
    {
        if (control < KeyCount)
        {
            return KeyNames.NameOf((Key)control);
        }
        control -= KeyCount;
        return control < MouseButtonCount ? s_mouseNames[control] : s_padButtonNames[control - MouseButtonCount];
    }

    public static string AnalogName(int control) => s_analogNames[control];

    public static bool IsGamepad(int digitalControl) => digitalControl >= KeyCount + MouseButtonCount;

    private static Dictionary<string, int> BuildDigital()
    {
        var map = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        // Keys are looked up through KeyNames; this holds the mouse and pad buttons.
        for (int i = KeyCount; i < DigitalCount; i++)
        {
            map.Add(DigitalName(i), i);
        }
        // Second names, accepted when reading only: DigitalName still answers "mouse left" for
        // "mouse 0". Add throws on a duplicate, so names must stay unique.
        map.Add("mouse 0", Of(MouseButton.Left));
        map.Add("mouse 1", Of(MouseButton.Right));
        map.Add("mouse 2", Of(MouseButton.Middle));
        return map;
    }

    private static Dictionary<string, int> BuildAnalog()
    {
        var map = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < s_analogNames.Length; i++)
        {
            map.Add(s_analogNames[i], i);
        }
        return map;
    }
}
