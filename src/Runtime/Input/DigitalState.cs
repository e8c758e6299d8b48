namespace Wildpath.Runtime.Input;

/// <summary>One frame of a digital input: held, and whether it went down or up in this frame.</summary>
public struct DigitalState
{
    public bool Held { get; private set; }
    public bool Down { get; private set; }
    public bool Up { get; private set; }

    /// <summary>Moves to the next frame: edges come from the change against the previous frame.</summary>
    public void Advance(bool held)
    {
        Down = held && !Held;
        Up = !held && Held;
        Held = held;
    }

    public void Reset() => this = default;
}
