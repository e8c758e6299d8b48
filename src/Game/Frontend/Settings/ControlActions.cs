using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Input;

namespace Wildpath.Game.Frontend.Settings;

/// <summary>Which half of a binding a control belongs to: the keyboard and mouse, or the pad.</summary>
public enum ControlDevice
{
    Keyboard,
    Pad,
}

/// <summary>A named button the player may rebind, and what the settings screen calls it.</summary>
public sealed record ControlAction(string Label, string Button);

/// <summary>
/// The actions of play the player can rebind: each has at most one keyboard-or-mouse control and one
/// pad control, either of which may be left blank. Works on a copy of the bindings, which the caller
/// applies (and so saves to input.json).
/// </summary>
public static class ControlActions
{
    public static readonly IReadOnlyList<ControlAction> All = new ControlAction[]
    {
        new("ATTACK", AttackTriggerC.AttackButton),
        new("GUARD", AttackTriggerC.GuardButton),
        new("JUMP", "Jump"),
        new("DODGE", PlayerInputControllerC.DodgeButton),
        new("SPRINT", PlayerInputControllerC.SprintButton),
        new("ACTION", AttackTriggerC.ActionButton),
        new("SKILL 1", AttackTriggerC.SkillButtonName(0)),
        new("SKILL 2", AttackTriggerC.SkillButtonName(1)),
        new("SKILL 3", AttackTriggerC.SkillButtonName(2)),
    };

    public static ControlAction? Find(string button) => All.FirstOrDefault(a => a.Button == button);

    public static ControlDevice DeviceOf(string control) =>
        control.StartsWith("gamepad ", StringComparison.Ordinal) ? ControlDevice.Pad : ControlDevice.Keyboard;

    /// <summary>The action's control on that device, or null when it is blank.</summary>
    public static string? ControlOf(InputBindings bindings, string button, ControlDevice device) =>
        bindings.Buttons.TryGetValue(button, out string[]? controls)
            ? controls.FirstOrDefault(c => DeviceOf(c) == device)
            : null;

    /// <summary>
    /// The bindings with the action's control on that device replaced by <paramref name="control"/>
    /// (null leaves it blank); the other device's control is kept.
    /// </summary>
    public static InputBindings WithControl(InputBindings bindings, string button, ControlDevice device, string? control)
    {
        if (control != null && DeviceOf(control) != device)
        {
            throw new ArgumentException($"'{control}' is not a {device} control", nameof(control));
        }
        InputBindings copy = bindings.Clone();
        string[] kept = bindings.Buttons.TryGetValue(button, out string[]? old)
            ? old.Where(c => DeviceOf(c) != device).ToArray()
            : Array.Empty<string>();
        copy.SetButton(button, control == null ? kept : device == ControlDevice.Keyboard ? kept.Prepend(control).ToArray() : kept.Append(control).ToArray());
        return copy;
    }

    /// <summary>The other actions that the same control on that device also presses.</summary>
    public static IEnumerable<ControlAction> SharingWith(InputBindings bindings, string button, ControlDevice device)
    {
        string? control = ControlOf(bindings, button, device);
        if (control == null)
        {
            return Array.Empty<ControlAction>();
        }
        return All.Where(a => a.Button != button && bindings.Buttons.TryGetValue(a.Button, out string[]? c) && c.Contains(control));
    }
}
