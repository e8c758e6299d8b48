namespace Wildpath.Runtime.Input;

/// <summary>
/// A value that a non-device source (an on-screen stick, a test script) writes into a named axis.
/// It holds its value until changed; dispose it to take it off the axis.
/// </summary>
public sealed class VirtualAxis : IDisposable
{
    private InputAxis? _axis;
    private float _value;

    internal VirtualAxis(InputAxis axis)
    {
        _axis = axis;
        axis.AddVirtual(this);
    }

    public string Name => _axis?.Name ?? "";

    /// <summary>-1..1 for movement; read by the axis at the start of each frame.</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsFinite(value) ? value : 0f;
    }

    public void Dispose()
    {
        _axis?.RemoveVirtual(this);
        _axis = null;
        _value = 0f;
    }
}
