/*
 * Walks a list of timed steps and turns them into the held keys, buttons, pointer and pad values
 * kept in State. Each Advance first clears what lasts one frame and lets go of earlier taps, then
 * applies the steps now due and moves _next past them. Screenshot requests pile up until they are
 * taken, and a quit is only flagged, so the caller must act on both.
 */
using Wildpath.Runtime.Input;

namespace Wildpath.Desktop.Input;

/// <summary>
/// Plays an input script against the game's elapsed real time. A tap or click holds for one frame and lets go
/// on the next, so the game sees a press and a release as on a real device.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript _script;
    private readonly List<string> _screenshots = new();
    private readonly List<string> _keysToRelease = new();
    private readonly List<string> _buttonsToRelease = new();
    private readonly List<GamepadButton> _padToRelease = new();
    private bool _releasePrimary;
    private int _next;

    public ScriptPlayer(InputScript script)
    {
        _script = script;
    }

    public ScriptState State { get; } = new();

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Turns true as soon as the last step is applied, when a tap from that step is still held: one
    /// more Advance lets it go. An empty script is finished from the start.
    /// </summary>
    public bool IsFinished => _next >= _script.Commands.Count;

    /// <summary>Applies every step due by this time; call once a frame before input is polled.</summary>
    public void Advance(double elapsed)
    {
        // Movement, wheel and text count for a single frame; without this reset the sums made in
        // Apply would carry over into the next one.
        State.PointerDelta = default;
        State.Wheel = 0f;
        State.Typed = "";
        // Releases come before new steps, otherwise a tap applied below would be undone in the
        // same call and never be seen held.
        foreach (string k in _keysToRelease)
        {
            State.KeysHeld.Remove(k);
        }
        _keysToRelease.Clear();
        foreach (string b in _buttonsToRelease)
        {
            State.ButtonsHeld.Remove(b);
        }
        _buttonsToRelease.Clear();
        foreach (GamepadButton b in _padToRelease)
        {
            State.PadHeld.Remove(b);
        }
        _padToRelease.Clear();
        if (_releasePrimary)
        {
            State.PrimaryHeld = false;
            _releasePrimary = false;
        }

        IReadOnlyList<ScriptStep> steps = _script.Commands;
        // Stops at the first step not yet due, so steps must be in time order; a late frame
        // applies several at once. The small margin absorbs rounding: ten additions of 0.1 give
        // 0.9999999999999999, which still reaches a step at 1.
        while (_next < steps.Count && steps[_next].Time <= elapsed + 1e-9)
        {
            Apply(steps[_next]);
            _next++;
        }
    }

    /// <summary>The screenshots asked for since the last call.</summary>
    public IReadOnlyList<string> TakeScreenshotRequests()
    {
        if (_screenshots.Count == 0)
        {
            return Array.Empty<string>();
        }
        // Copied before the clear, because the list is reused and the caller's result must keep
        // its names.
        string[] due = _screenshots.ToArray();
        _screenshots.Clear();
        return due;
    }

    private void Apply(ScriptStep s)
    {
        switch (s.Action)
        {
            case ScriptAction.KeyDown:
                State.KeysHeld.Add(s.Name);
                break;
            case ScriptAction.KeyUp:
                State.KeysHeld.Remove(s.Name);
                break;
            case ScriptAction.KeyTap:
                State.KeysHeld.Add(s.Name);
                _keysToRelease.Add(s.Name);
                break;
            case ScriptAction.ButtonDown:
                State.ButtonsHeld.Add(s.Name);
                break;
            case ScriptAction.ButtonUp:
                State.ButtonsHeld.Remove(s.Name);
                break;
            case ScriptAction.ButtonTap:
                State.ButtonsHeld.Add(s.Name);
                _buttonsToRelease.Add(s.Name);
                break;
            case ScriptAction.Axis:
                // An axis set to zero is removed, so Axes holds only non-zero values; PadAxes
                // below keeps its zeros.
                if (s.Value == 0f)
                {
                    State.Axes.Remove(s.Name);
                }
                else
                {
                    State.Axes[s.Name] = s.Value;
                }
                break;
            case ScriptAction.PointerMove:
                State.Pointer = s.Point;
                break;
            case ScriptAction.Look:
                State.PointerDelta += s.Point;
                break;
            case ScriptAction.Click:
                State.Pointer = s.Point;
                State.PrimaryHeld = true;
                _releasePrimary = true;
                break;
            case ScriptAction.Press:
            case ScriptAction.Release:
                State.Pointer = s.Point;
                bool down = s.Action == ScriptAction.Press;
                // Only the exact names "right" and "middle" pick those buttons; any other, the
                // empty default included, means primary.
                switch (s.Name)
                {
                    case "right":
                        State.RightHeld = down;
                        break;
                    case "middle":
                        State.MiddleHeld = down;
                        break;
                    default:
                        State.PrimaryHeld = down;
                        break;
                }
                break;
            case ScriptAction.PadDown:
            case ScriptAction.PadUp:
            case ScriptAction.PadTap:
            {
                State.PadUsed = true;
                // A name Enum.Parse cannot read, wrong case included, throws out of Advance with
                // _next still on this step.
                var button = Enum.Parse<GamepadButton>(s.Name);
                if (s.Action == ScriptAction.PadUp)
                {
                    State.PadHeld.Remove(button);
                }
                else
                {
                    State.PadHeld.Add(button);
                    if (s.Action == ScriptAction.PadTap)
                    {
                        _padToRelease.Add(button);
                    }
                }
                break;
            }
            case ScriptAction.PadAxis:
                State.PadUsed = true;
                State.PadAxes[Enum.Parse<GamepadAxis>(s.Name)] = s.Value;
                break;
            case ScriptAction.Wheel:
                State.Wheel += s.Value;
                break;
            case ScriptAction.Type:
                State.Typed += s.Name;
                break;
            case ScriptAction.Screenshot:
                _screenshots.Add(s.Name);
                break;
            case ScriptAction.Quit:
                // Stays true once set; steps due after it in the same call are still applied.
                QuitRequested = true;
                break;
        }
    }
}
