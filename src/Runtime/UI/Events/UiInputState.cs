/*
 * Turns hand-made calls into per-frame input by stamping each one-frame event with the number of
 * the coming frame. The getters compare that stamp with the clock's current frame count, so an
 * event shows once the clock reaches it and lapses when the clock moves on, with no reset step.
 * Pointer position and held state carry no stamp and change at once.
 */
using System.Numerics;
using Wildpath.Runtime.Timing;

using Wildpath.Runtime.Input;

namespace Wildpath.Runtime.UI;

/// <summary>
/// Interface input set by hand. One-frame events (press, release, wheel, typing, navigation, submit,
/// cancel) set between frames are seen during the next frame only; the held button and the pointer stay.
/// </summary>
public sealed class UiInputState : IUiInput
{
    private readonly Clock _clock;
    /// <summary>
    /// -1 equals no frame count from zero up, so nothing is reported before the first call.
    /// </summary>
    private long _downFrame = -1;
    private long _upFrame = -1;
    private long _wheelFrame = -1;
    private long _typedFrame = -1;
    private long _navigateFrame = -1;
    private long _submitFrame = -1;
    private long _cancelFrame = -1;
    private float _wheel;
    private string _typed = "";
    private NavigateDirection _navigate;

    public UiInputState(Clock clock)
    {
        _clock = clock;
    }

    public Vector2 PointerPosition { get; set; }

    public bool PrimaryHeld { get; private set; }

    public bool PrimaryDown => _downFrame == _clock.FrameCount;

    public bool PrimaryUp => _upFrame == _clock.FrameCount;

    public float Wheel => _wheelFrame == _clock.FrameCount ? _wheel : 0f;

    public string TypedCharacters => _typedFrame == _clock.FrameCount ? _typed : "";

    public NavigateDirection Navigate => _navigateFrame == _clock.FrameCount ? _navigate : NavigateDirection.None;

    public bool Submit => _submitFrame == _clock.FrameCount;

    public bool Cancel => _cancelFrame == _clock.FrameCount;

    // The frame that will next begin sees what is set now.
    private long Next => _clock.FrameCount + 1;

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void Press(Vector2 position)
    {
        PointerPosition = position;
        Press();
    }

    public void Press()
    {
        if (!PrimaryHeld)
        {
            PrimaryHeld = true;
            _downFrame = Next;
        }
    }

    public void Release()
    {
        // A press and release ahead of the same frame give it both PrimaryDown and PrimaryUp, with
        // PrimaryHeld already false.
        if (PrimaryHeld)
        {
            PrimaryHeld = false;
            _upFrame = Next;
        }
    }

    public void Scroll(float notches)
    {
        // Calls ahead of the same frame add up, 1 then 2 giving 3; an older frame's amount is
        // replaced.
        _wheel = _wheelFrame == Next ? _wheel + notches : notches;
        _wheelFrame = Next;
    }

    public void Type(string characters)
    {
        _typed = _typedFrame == Next ? _typed + characters : characters;
        _typedFrame = Next;
    }

    public void NavigateOnce(NavigateDirection direction)
    {
        _navigate = direction;
        _navigateFrame = Next;
    }

    public void SubmitOnce() => _submitFrame = Next;

    public void CancelOnce() => _cancelFrame = Next;
}
