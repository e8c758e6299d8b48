using System.Globalization;
using System.Numerics;
using System.Text;
using Wildpath.Runtime.Input;

namespace Wildpath.Desktop.Input;

/// <summary>
/// --record: writes what the game saw of the player's keys, mouse and pad, frame by frame, as an input
/// script that --script plays back. Each frame's changes carry the time at which the script player
/// applies them before that frame, so a replay at the same frame time feeds every frame the same input;
/// the frame number follows as a comment. Lines are flushed at the end of each frame, so a crash or a
/// kill leaves every whole frame recorded so far. A write that fails stops the recording and says why.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private static readonly Key[] s_keys = KeyMap.Pairs.ToArray().Select(p => p.Key).ToArray();
    private static readonly GamepadButton[] s_padButtons = DesktopInput.PadButtons.ToArray();
    private static readonly (MouseButton Button, string Suffix)[] s_mouseButtons =
        { (MouseButton.Left, ""), (MouseButton.Right, " right"), (MouseButton.Middle, " middle") };

    private readonly TextWriter _writer;
    private readonly StringBuilder _frame = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<MouseButton> _mouse = new();
    private readonly HashSet<GamepadButton> _pad = new();
    private readonly float[] _padAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buttons = new(StringComparer.Ordinal);
    private Vector2? _pointer;
    private double _lastTime;
    private bool _finished;

    private InputRecorder(TextWriter writer)
    {
        _writer = writer;
    }

    /// <summary>Why the recording stopped (a write failed), or null while it goes on.</summary>
    public string? Problem { get; private set; }

    /// <summary>Steps written so far.</summary>
    public int Lines { get; private set; }

    /// <summary>Starts a recording at a path; null and the reason when the file cannot be written.</summary>
    public static InputRecorder? Open(string path, out string? problem)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var recorder = new InputRecorder(new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" });
            problem = null;
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"'{path}' cannot be written: {e.Message}";
            return null;
        }
    }

    /// <summary>A recorder writing to any text writer (tests keep it in memory).</summary>
    public static InputRecorder To(TextWriter writer) => new(writer);

    /// <summary>
    /// Notes what the game saw in the frame just run: <paramref name="time"/> is the script clock at
    /// which that frame's input was applied, <paramref name="script"/> what a playing script held by name.
    /// </summary>
    public void Record(double time, int frame, InputSystem input, ScriptState? script)
    {
        if (Problem != null || _finished)
        {
            return;
        }
        _lastTime = time;
        string at = time.ToString("R", CultureInfo.InvariantCulture);
        int before = Lines;
        _frame.Clear();
        void Step(string action) => AppendStep(at, action);

        Vector2 pointer = input.PointerPosition;
        if (_pointer != pointer)
        {
            Step($"mouse {N(pointer.X)} {N(pointer.Y)}");
            _pointer = pointer;
        }
        foreach ((MouseButton button, string suffix) in s_mouseButtons)
        {
            if (Changed(_mouse, button, input.GetMouseButton(button)) is bool down)
            {
                Step($"{(down ? "press" : "release")} {N(pointer.X)} {N(pointer.Y)}{suffix}");
            }
        }
        if (input.PointerDelta != Vector2.Zero)
        {
            Step($"look {N(input.PointerDelta.X)} {N(input.PointerDelta.Y)}");
        }
        if (input.ScrollDelta != 0f)
        {
            Step($"wheel {N(input.ScrollDelta)}");
        }
        foreach (Key key in s_keys)
        {
            if (Changed(_keys, key, input.GetKey(key)) is bool down)
            {
                Step($"key {(down ? "down" : "up")} {KeyNames.NameOf(key)}");
            }
        }
        if (Typeable(input.TypedCharacters) is string typed)
        {
            Step($"type {typed}");
        }
        foreach (GamepadButton button in s_padButtons)
        {
            if (Changed(_pad, button, input.GetGamepadButton(button)) is bool down)
            {
                Step($"pad {(down ? "down" : "up")} {button}");
            }
        }
        foreach (GamepadAxis axis in Enum.GetValues<GamepadAxis>())
        {
            float value = input.Devices.GetGamepadAxis(axis);
            if (value != _padAxes[(int)axis])
            {
                _padAxes[(int)axis] = value;
                Step($"pad axis {axis} {N(value)}");
            }
        }
        if (script != null)
        {
            RecordNames(script, Step);
        }
        if (Lines > before)
        {
            _frame.Append("# frame ").Append(frame.ToString(CultureInfo.InvariantCulture)).Append('\n');
            Write(_frame.ToString());
        }
    }

    /// <summary>Ends the recording with a quit at the last frame recorded, so a replay stops where the run did.</summary>
    public void Finish(double time)
    {
        if (Problem != null || _finished)
        {
            return;
        }
        _frame.Clear();
        AppendStep(Math.Min(time, _lastTime).ToString("R", CultureInfo.InvariantCulture), "quit");
        Write(_frame.ToString());
        _finished = true;
    }

    private void RecordNames(ScriptState script, Action<string> step)
    {
        foreach ((string name, float value) in script.Axes)
        {
            if (!_axes.TryGetValue(name, out float was) || was != value)
            {
                _axes[name] = value;
                step($"axis {name} {N(value)}");
            }
        }
        foreach (string name in _axes.Keys.Where(n => !script.Axes.ContainsKey(n)).ToArray())
        {
            _axes.Remove(name);
            step($"axis {name} 0");
        }
        foreach (string name in script.ButtonsHeld)
        {
            if (_buttons.Add(name))
            {
                step($"button down {name}");
            }
        }
        foreach (string name in _buttons.Where(n => !script.ButtonsHeld.Contains(n)).ToArray())
        {
            _buttons.Remove(name);
            step($"button up {name}");
        }
    }

    private void AppendStep(string at, string action)
    {
        _frame.Append(at).Append(' ').Append(action).Append('\n');
        Lines++;
    }

    private void Write(string text)
    {
        try
        {
            _writer.Write(text);
            _writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Problem = e.Message;
        }
    }

    // Held now and not before (true), let go (false), or no change (null).
    private static bool? Changed<T>(HashSet<T> held, T control, bool now)
    {
        if (now == held.Contains(control))
        {
            return null;
        }
        if (now)
        {
            held.Add(control);
        }
        else
        {
            held.Remove(control);
        }
        return now;
    }

    /// <summary>
    /// Typed text as a script line can carry it: printable, without '#' (a comment) and with single
    /// spaces inside; erasing and ending an edit come from the Backspace and Return keys.
    /// </summary>
    private static string? Typeable(string typed)
    {
        if (typed.Length == 0)
        {
            return null;
        }
        string text = string.Join(' ', new string(typed.Where(c => !char.IsControl(c) && c != '#').ToArray())
            .Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return text.Length == 0 ? null : text.Length > 900 ? text[..900] : text;
    }

    // Round-trip numbers, so a replay gets the very values the game saw.
    private static string N(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The last flush already said so.
        }
    }
}
