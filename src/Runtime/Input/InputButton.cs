namespace Wildpath.Runtime.Input;

/// <summary>A named button ("Jump", "Fire1" ...) as the game reads it this frame; any of its sources holds it.</summary>
public sealed class InputButton
{
    private readonly List<VirtualButton> _virtuals = new();
    private int[] _controls = Array.Empty<int>();
    private DigitalState _state;

    internal InputButton(string name) => Name = name;

    public string Name { get; }

    public DigitalState State => _state;

    internal bool HasAnySource => _controls.Length > 0 || _virtuals.Count > 0;

    internal void Bind(string[]? controls)
    {
        controls ??= Array.Empty<string>();
        _controls = new int[controls.Length];
        for (int i = 0; i < controls.Length; i++)
        {
            InputControls.TryParseDigital(controls[i], out _controls[i]);
        }
    }

    internal void AddVirtual(VirtualButton v) => _virtuals.Add(v);

    internal void RemoveVirtual(VirtualButton v) => _virtuals.Remove(v);

    internal void Update(DigitalState[] controls)
    {
        bool held = false;
        for (int i = 0; i < _controls.Length && !held; i++)
        {
            held = controls[_controls[i]].Held;
        }
        // Every source moves on each frame, held or not, so none falls behind.
        for (int i = 0; i < _virtuals.Count; i++)
        {
            held |= _virtuals[i].NextHeld();
        }
        _state.Advance(held);
    }

    internal void Reset() => _state.Reset();
}
