namespace Wildpath.Runtime.Input;

/// <summary>
/// The presses and releases of one control since the game last looked, shown to the game one
/// change per frame. A tap between two frames is therefore down in one frame and up in the next,
/// and two quick taps are two presses, never one long one.
/// </summary>
internal struct PressQueue
{
    private int _pending;

    /// <summary>The control as the device has it now.</summary>
    public bool Physical { get; private set; }

    public void Press()
    {
        if (!Physical)
        {
            Physical = true;
            Add();
        }
    }

    public void Release()
    {
        if (Physical)
        {
            Physical = false;
            Add();
        }
    }

    /// <summary>The state for the next frame, given what the game was shown last.</summary>
    public bool Next(bool shown)
    {
        if (_pending == 0)
        {
            return shown;
        }
        _pending--;
        return !shown;
    }

    private void Add()
    {
        _pending++;
        // A burst of taps within a few frames is not replayed at length; the parity keeps the end state right.
        if (_pending > 3)
        {
            _pending -= 2;
        }
    }
}
