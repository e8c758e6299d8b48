using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Settings;

/// <summary>
/// A prompt that names an action by the key or pad button that presses it ("SPACE  JUMP", "A  JUMP"),
/// for the device the player used last, and follows rebinding.
/// </summary>
public class ActionGlyph : Component
{
    /// <summary>The named button the action reads ("Jump", "Fire1", "Skill1" ...).</summary>
    public string Button = "";
    public string Caption = "";
    /// <summary>The text to write; the object's own when not set.</summary>
    public Text? Label;

    private InputDeviceKind _device;
    private int _version = -1;

    protected override void BeforeFirstFrame() => Show(force: true);

    protected override void Tick() => Show(force: false);

    private void Show(bool force)
    {
        InputSystem input = Game.Input;
        if (!force && input.LastDevice == _device && input.BindingsVersion == _version)
        {
            return;
        }
        _device = input.LastDevice;
        _version = input.BindingsVersion;
        Text? label = Label ?? GetComponent<Text>();
        if (label == null)
        {
            return;
        }
        ControlDevice device = _device == InputDeviceKind.Gamepad ? ControlDevice.Pad : ControlDevice.Keyboard;
        string glyph = ControlGlyphs.Of(ControlActions.ControlOf(input.Bindings, Button, device));
        label.Value = Caption.Length == 0 ? glyph : glyph + "  " + Caption;
    }
}
