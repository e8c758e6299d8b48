using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Settings;

/// <summary>
/// One action's row of the controls page: its name, the key and the pad button that press it (a click
/// on either waits for the next press), and which other actions share one of them.
/// </summary>
public class BindingRow : Component
{
    private static readonly Color s_plain = new(0.91f, 0.93f, 0.95f);
    private static readonly Color s_shared = new(1f, 0.45f, 0.35f);
    private static readonly Color s_waiting = new(1f, 0.9f, 0.64f);

    /// <summary>The named button of <see cref="ControlActions"/> this row rebinds.</summary>
    public string Button = "";
    public Text? ActionName;
    public Text? KeyLabel;
    public Text? PadLabel;
    public Text? Note;

    public void ListenKey() => GetComponentInParent<ControlsScreen>()?.Listen(this, ControlDevice.Keyboard);

    public void ListenPad() => GetComponentInParent<ControlsScreen>()?.Listen(this, ControlDevice.Pad);

    internal void Show(Runtime.Input.InputBindings bindings, ControlDevice? waiting)
    {
        ControlAction? action = ControlActions.Find(Button);
        if (ActionName != null)
        {
            ActionName.Value = action?.Label ?? Button;
        }
        ShowSlot(KeyLabel, bindings, ControlDevice.Keyboard, waiting, "PRESS A KEY");
        ShowSlot(PadLabel, bindings, ControlDevice.Pad, waiting, "PRESS A BUTTON");
        string[] shared = ControlActions.SharingWith(bindings, Button, ControlDevice.Keyboard)
            .Concat(ControlActions.SharingWith(bindings, Button, ControlDevice.Pad))
            .Select(a => a.Label).Distinct().ToArray();
        if (Note != null)
        {
            Note.Value = shared.Length == 0 ? "" : "ALSO " + string.Join(", ", shared);
            Note.Color = s_shared;
        }
    }

    private void ShowSlot(Text? label, Runtime.Input.InputBindings bindings, ControlDevice device, ControlDevice? waiting, string prompt)
    {
        if (label == null)
        {
            return;
        }
        if (waiting == device)
        {
            label.Value = prompt;
            label.Color = s_waiting;
            return;
        }
        label.Value = ControlGlyphs.Of(ControlActions.ControlOf(bindings, Button, device));
        label.Color = ControlActions.SharingWith(bindings, Button, device).Any() ? s_shared : s_plain;
    }
}
