namespace Wildpath.Runtime.Input;

/// <summary>
/// A press that a non-device source (an on-screen button, a test script) feeds into a named button.
/// Like a key, a press and release before the next frame still counts as one press.
/// </summary>
public sealed class VirtualButton : IDisposable
{
    private InputButton? _button;
    private PressQueue _queue;
    private bool _shown;

    internal VirtualButton(InputButton button)
    {
        _button = button;
        button.AddVirtual(this);
    }

    public string Name => _button?.Name ?? "";

    public bool Held => _queue.Physical;

    public void Press() => _queue.Press();

    public void Release() => _queue.Release();

    /// <summary>Read once per frame by the button.</summary>
    internal bool NextHeld()
    {
        _shown = _queue.Next(_shown);
        return _shown;
    }

    public void Dispose()
    {
        _button?.RemoveVirtual(this);
        _button = null;
        _queue = default;
        _shown = false;
    }
}
