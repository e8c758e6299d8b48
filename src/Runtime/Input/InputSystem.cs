using System.Numerics;
using Wildpath.Runtime.Storage;

namespace Wildpath.Runtime.Input;

/// <summary>
/// The game's input for this frame. The host reports raw device state to <see cref="Devices"/>
/// between frames; at the start of each frame this turns it into held state and edges: a key goes
/// down and up exactly once per press, and a press shorter than a frame is down in one frame and
/// up in the next. Named axes and buttons gather every source - keys, mouse, pad,
/// on-screen controls - through one set of bindings saved in input.json.
/// </summary>
public sealed class InputSystem : GameSystem
{
    public const string BindingsFileName = "input.json";

    /// <summary>A bindings file is a few kilobytes; anything past this is not one.</summary>
    public const long MaxBindingsBytes = 1 << 20;

    // Pad and keyboard navigation of menus: first step at once, then repeats while held.
    private const float NavigateFirstRepeat = 0.4f;
    private const float NavigateRepeat = 0.1f;

    private readonly DigitalState[] _controls = new DigitalState[InputControls.DigitalCount];
    private readonly DigitalState[] _keys = new DigitalState[InputControls.KeyCount];
    private readonly int[][] _keyAliases = new int[InputControls.KeyCount][];
    private readonly Dictionary<string, InputAxis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InputButton> _buttons = new(StringComparer.Ordinal);
    private readonly List<InputAxis> _axisList = new();
    private readonly List<InputButton> _buttonList = new();
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private InputBindings _bindings = InputBindings.Defaults();
    private InputAxis? _horizontal;
    private InputAxis? _vertical;
    private InputButton? _submit;
    private InputButton? _cancel;
    private NavigateDirection _navigateHeld;
    private float _navigateTimer;

    public InputSystem()
    {
        Touch = new TouchInput(this);
        Script = new ScriptedInput(Touch);
        for (int i = 0; i < _keyAliases.Length; i++)
        {
            _keyAliases[i] = Array.Empty<int>();
        }
    }

    public override int Order => SystemOrder.Input;

    /// <summary>Where the host reports raw device state.</summary>
    public DeviceInput Devices { get; } = new();

    /// <summary>The touch-controls layer: on-screen controls, read under the same names.</summary>
    public TouchInput Touch { get; }

    internal ScriptedInput Script { get; }

    /// <summary>The bindings in use (a copy: change them through <see cref="ApplyBindings"/>).</summary>
    public InputBindings Bindings => _bindings.Clone();

    /// <summary>Grows at each <see cref="ApplyBindings"/>, so what shows a binding knows when to look again.</summary>
    public int BindingsVersion { get; private set; }

    /// <summary>
    /// The device the player last pressed or moved (a key, the mouse, a pad button or stick), so prompts can
    /// show its glyphs. Keyboard and mouse until a pad is used.
    /// </summary>
    public InputDeviceKind LastDevice { get; private set; }

    public string BindingsPath => Path.Combine(Game.Options.DataDirectory, BindingsFileName);

    // ---- pointer ----

    /// <summary>Pixels from the window's top-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer motion this frame in pixels (+y down), also while locked.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Set by the game; the host keeps the pointer at the window centre while locked.</summary>
    public bool PointerLocked { get; set; }

    /// <summary>Characters typed this frame; empty when none.</summary>
    public string TypedCharacters { get; private set; } = "";

    /// <summary>Set by the game; the host hides the pointer when false.</summary>
    public bool PointerVisible { get; set; } = true;

    /// <summary>The primary pointer button (the left mouse button) this frame.</summary>
    public DigitalState PrimaryButton => _controls[InputControls.Of(MouseButton.Left)];

    // ---- menu navigation ----

    /// <summary>A step of menu navigation this frame, from arrows, WASD, the d-pad or the left stick (repeats while held).</summary>
    public NavigateDirection NavigateStep { get; private set; }

    public bool SubmitDown => _submit!.State.Down;

    public bool CancelDown => _cancel!.State.Down;

    // ---- keys ----

    public bool GetKey(Key key) => _keys[(int)key].Held;

    public bool GetKeyDown(Key key) => _keys[(int)key].Down;

    public bool GetKeyUp(Key key) => _keys[(int)key].Up;

    public bool GetKey(string keyName) => TryKey(keyName, out Key k) && GetKey(k);

    public bool GetKeyDown(string keyName) => TryKey(keyName, out Key k) && GetKeyDown(k);

    public bool GetKeyUp(string keyName) => TryKey(keyName, out Key k) && GetKeyUp(k);

    /// <summary>True when any key went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            foreach (DigitalState k in _keys)
            {
                if (k.Down)
                {
                    return true;
                }
            }
            return false;
        }
    }

    // ---- mouse ----

    public bool GetMouseButton(MouseButton button) => _controls[InputControls.Of(button)].Held;

    public bool GetMouseButtonDown(MouseButton button) => _controls[InputControls.Of(button)].Down;

    public bool GetMouseButtonUp(MouseButton button) => _controls[InputControls.Of(button)].Up;

    public bool GetGamepadButton(GamepadButton button) => _controls[InputControls.Of(button)].Held;

    // ---- named axes and buttons ----

    public float GetAxis(string name) => FindAxis(name)?.Value ?? 0f;

    public float GetAxisRaw(string name) => FindAxis(name)?.RawValue ?? 0f;

    /// <summary>The stick-like part of an axis: a rate, to be multiplied by the frame time.</summary>
    public float GetAxisRate(string name) => FindAxis(name)?.Rate ?? 0f;

    /// <summary>The pointer and wheel part of an axis this frame: a distance, never multiplied by the frame time.</summary>
    public float GetAxisMotion(string name) => FindAxis(name)?.Motion ?? 0f;

    /// <summary>A named button; an axis name reads as a button held while the axis is pressed.</summary>
    public bool GetButton(string name) => ButtonState(name).Held;

    public bool GetButtonDown(string name) => ButtonState(name).Down;

    public bool GetButtonUp(string name) => ButtonState(name).Up;

    /// <summary>The named axis, created empty when no binding names it (an on-screen control may feed it).</summary>
    public InputAxis Axis(string name)
    {
        if (!_axes.TryGetValue(name, out InputAxis? axis))
        {
            axis = new InputAxis(name);
            _axes.Add(name, axis);
            _axisList.Add(axis);
        }
        return axis;
    }

    /// <summary>The named button, created empty when no binding names it.</summary>
    public InputButton Button(string name)
    {
        if (!_buttons.TryGetValue(name, out InputButton? button))
        {
            button = new InputButton(name);
            _buttons.Add(name, button);
            _buttonList.Add(button);
        }
        return button;
    }

    /// <summary>
    /// The first key or button that went down this frame, by its bindings name: what a rebinding
    /// screen waits for.
    /// </summary>
    public bool TryGetControlPressed(out string controlName)
    {
        for (int i = 0; i < _controls.Length; i++)
        {
            if (_controls[i].Down)
            {
                controlName = InputControls.DigitalName(i);
                return true;
            }
        }
        controlName = "";
        return false;
    }

    // ---- bindings ----

    /// <summary>Uses new bindings at once and, unless told not to, saves them for the next run.</summary>
    public void ApplyBindings(InputBindings bindings, bool save = true)
    {
        _bindings = bindings.Clone();
        Bind();
        BindingsVersion++;
        if (save)
        {
            SaveBindings();
        }
    }

    /// <summary>Back to the defaults, saved.</summary>
    public void ResetBindings() => ApplyBindings(InputBindings.Defaults());

    /// <summary>Writes the bindings to input.json; false (with a log line) when the disk refuses.</summary>
    public bool SaveBindings()
    {
        string path = BindingsPath;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Write aside and move over, so a crash mid-write leaves the old file whole.
            File.WriteAllText(temp, _bindings.ToJson());
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Game.Log.Warn($"Input bindings could not be saved to '{path}': {e.Message}");
            return false;
        }
    }

    protected override void Attached()
    {
        _bindings = LoadBindings();
        Bind();
        _horizontal = Axis("Horizontal");
        _vertical = Axis("Vertical");
        _submit = Button("Submit");
        _cancel = Button("Cancel");
    }

    private InputBindings LoadBindings()
    {
        string path = BindingsPath;
        if (RegularFile.NotRegular(path) is string kind)
        {
            Game.Log.Warn($"Input bindings '{path}' is {kind}, not a file; using the defaults.");
            return InputBindings.Defaults();
        }
        if (!File.Exists(path))
        {
            return InputBindings.Defaults();
        }
        try
        {
            return InputBindings.FromJson(RegularFile.ReadText(path, MaxBindingsBytes));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // The file is left as it is, so nothing the player set is lost to an overwrite.
            Game.Log.Warn($"Input bindings in '{path}' could not be read ({e.Message}); using the defaults.");
            return InputBindings.Defaults();
        }
    }

    private void Bind()
    {
        foreach (InputAxis axis in _axisList)
        {
            axis.Bind(null);
        }
        foreach (InputButton button in _buttonList)
        {
            button.Bind(null);
        }
        foreach (KeyValuePair<string, AxisDefinition> a in _bindings.Axes)
        {
            Axis(a.Key).Bind(a.Value);
        }
        foreach (KeyValuePair<string, string[]> b in _bindings.Buttons)
        {
            Button(b.Key).Bind(b.Value);
        }
        for (int k = 0; k < _keyAliases.Length; k++)
        {
            _keyAliases[k] = Array.Empty<int>();
        }
        foreach (KeyValuePair<Key, string[]> alias in _bindings.KeyAliases)
        {
            var controls = new int[alias.Value.Length];
            for (int i = 0; i < controls.Length; i++)
            {
                InputControls.TryParseDigital(alias.Value[i], out controls[i]);
            }
            _keyAliases[(int)alias.Key] = controls;
        }
    }

    // ---- the frame ----

    protected internal override void BeforeFrame()
    {
        for (int i = 0; i < _controls.Length; i++)
        {
            _controls[i].Advance(Devices.NextHeld(i, _controls[i].Held));
        }
        for (int k = 0; k < _keys.Length; k++)
        {
            bool held = _controls[k].Held;
            int[] aliases = _keyAliases[k];
            for (int i = 0; i < aliases.Length && !held; i++)
            {
                held = _controls[aliases[i]].Held;
            }
            _keys[k].Advance(held);
        }
        PointerPosition = Devices.PointerPosition;
        PointerDelta = Devices.PointerDelta;
        ScrollDelta = Devices.Wheel;
        LastDevice = DeviceUsed() ?? LastDevice;
        TypedCharacters = Devices.TakeTyped();

        Touch.Update(PrimaryButton, PointerPosition);

        float realDelta = Game.Clock.RealDelta;
        for (int i = 0; i < _buttonList.Count; i++)
        {
            _buttonList[i].Update(_controls);
        }
        for (int i = 0; i < _axisList.Count; i++)
        {
            _axisList[i].Update(_controls, Devices, realDelta);
        }
        UpdateNavigation(realDelta);
        Devices.EndRead();
    }

    // A pad press or a stick pushed past a third is the pad; a key, a mouse button, pointer motion or the wheel
    // is the keyboard and mouse. A pad resting slightly off centre does not take the prompts back.
    private InputDeviceKind? DeviceUsed()
    {
        int firstPad = InputControls.Of(GamepadButton.A);
        for (int i = 0; i < _controls.Length; i++)
        {
            if (_controls[i].Down)
            {
                return i >= firstPad ? InputDeviceKind.Gamepad : InputDeviceKind.KeyboardMouse;
            }
        }
        if (PointerDelta.LengthSquared() > 4f || ScrollDelta != 0f)
        {
            return InputDeviceKind.KeyboardMouse;
        }
        foreach (GamepadAxis axis in s_sticks)
        {
            if (Math.Abs(Devices.GetGamepadAxis(axis)) > 0.33f)
            {
                return InputDeviceKind.Gamepad;
            }
        }
        return null;
    }

    private static readonly GamepadAxis[] s_sticks = { GamepadAxis.LeftX, GamepadAxis.LeftY, GamepadAxis.RightX, GamepadAxis.RightY };

    private void UpdateNavigation(float realDelta)
    {
        float h = _horizontal!.RawValue;
        float v = _vertical!.RawValue;
        NavigateDirection now = Math.Abs(v) >= 0.5f && Math.Abs(v) >= Math.Abs(h)
            ? (v > 0 ? NavigateDirection.Up : NavigateDirection.Down)
            : Math.Abs(h) >= 0.5f ? (h > 0 ? NavigateDirection.Right : NavigateDirection.Left) : NavigateDirection.None;
        NavigateStep = NavigateDirection.None;
        if (now != _navigateHeld)
        {
            _navigateHeld = now;
            _navigateTimer = NavigateFirstRepeat;
            NavigateStep = now;
            return;
        }
        if (now == NavigateDirection.None)
        {
            return;
        }
        _navigateTimer -= realDelta;
        if (_navigateTimer <= 0f)
        {
            _navigateTimer += NavigateRepeat;
            NavigateStep = now;
        }
    }

    /// <summary>The window lost focus: everything held is let go, with the usual up edges next frame.</summary>
    public void ReleaseAll()
    {
        Devices.ReleaseAll();
        Touch.ReleaseAll();
    }

    protected internal override void SceneChanged(string sceneName)
    {
        // A press that began on the old scene's controls does not carry on into the new one.
        Touch.ReleaseAll();
    }

    // ---- lookups ----

    private InputAxis? FindAxis(string name)
    {
        if (_axes.TryGetValue(name, out InputAxis? axis) && axis.HasAnySource)
        {
            return axis;
        }
        ReportUnknown(name, $"Input axis '{name}' is not set up");
        return axis;
    }

    private DigitalState ButtonState(string name)
    {
        if (_buttons.TryGetValue(name, out InputButton? button) && button.HasAnySource)
        {
            return button.State;
        }
        if (_axes.TryGetValue(name, out InputAxis? axis) && axis.HasAnySource)
        {
            return axis.Button;
        }
        ReportUnknown(name, $"Input button '{name}' is not set up");
        return button?.State ?? default;
    }

    private bool TryKey(string name, out Key key)
    {
        if (KeyNames.TryParse(name, out key))
        {
            return true;
        }
        ReportUnknown(name, $"Unknown key name '{name}'");
        return false;
    }

    private void ReportUnknown(string name, string line)
    {
        // Once per name: these are asked every frame.
        if (_reportedUnknown.Add(line))
        {
            Game.Log.Warn(line);
        }
    }
}
