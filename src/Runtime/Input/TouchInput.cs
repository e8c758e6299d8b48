namespace Wildpath.Runtime.Input;

/// <summary>
/// The touch-controls layer: on-screen sticks and buttons worked with the pointer, merged with the
/// devices under the same axis and button names. Game code reads movement, look and buttons here.
/// </summary>
public sealed class TouchInput
{
    private readonly InputSystem _input;
    private readonly List<OnScreenControl> _controls = new();
    private OnScreenControl? _captured;

    internal TouchInput(InputSystem input) => _input = input;

    public IReadOnlyList<OnScreenControl> Controls => _controls;

    /// <summary>True while an on-screen control holds the pointer; the interface should ignore that press.</summary>
    public bool PointerCaptured => _captured != null;

    public T Add<T>(T control) where T : OnScreenControl
    {
        if (!_controls.Contains(control))
        {
            _controls.Add(control);
            control.Connect(this);
        }
        return control;
    }

    public void Remove(OnScreenControl control)
    {
        if (_controls.Remove(control))
        {
            control.Release();
            control.Disconnect();
            if (_captured == control)
            {
                _captured = null;
            }
        }
    }

    public VirtualAxis CreateVirtualAxis(string axisName) => new(_input.Axis(axisName));

    public VirtualButton CreateVirtualButton(string buttonName) => new(_input.Button(buttonName));

    public float GetAxis(string name) => _input.GetAxis(name);

    public float GetAxisRaw(string name) => _input.GetAxisRaw(name);

    public float GetAxisRate(string name) => _input.GetAxisRate(name);

    public float GetAxisMotion(string name) => _input.GetAxisMotion(name);

    public bool GetButton(string name) => _input.GetButton(name);

    public bool GetButtonDown(string name) => _input.GetButtonDown(name);

    public bool GetButtonUp(string name) => _input.GetButtonUp(name);

    /// <summary>Hands the primary pointer to the control under it; the last added is on top.</summary>
    internal void Update(DigitalState primary, System.Numerics.Vector2 pointer)
    {
        if (_captured != null && (!_captured.IsPressed || !_controls.Contains(_captured)))
        {
            _captured = null;
        }
        if (primary.Down && _captured == null)
        {
            for (int i = _controls.Count - 1; i >= 0; i--)
            {
                if (_controls[i].Press(pointer))
                {
                    _captured = _controls[i];
                    break;
                }
            }
        }
        if (_captured == null)
        {
            return;
        }
        if (primary.Held)
        {
            _captured.Drag(pointer);
        }
        else
        {
            _captured.Release();
            _captured = null;
        }
    }

    internal void ReleaseAll()
    {
        foreach (OnScreenControl c in _controls)
        {
            c.Release();
        }
        _captured = null;
    }
}
