using Wildpath.Runtime.Timing;

namespace Wildpath.Game.Movement;

/// <summary>
/// One timed step of a character's fight (a bite's wind-up, a knock-out, a cast), run on the frame
/// instead of a routine so it makes no garbage. As with a routine's wait, a step never ends in the frame
/// that began it.
/// </summary>
internal readonly record struct StepTimer(double Ends, long Frame)
{
    public static StepTimer Begin(Clock clock, float seconds) => new(clock.Now + seconds, clock.FrameCount);

    public bool IsDue(Clock clock) => clock.FrameCount > Frame && clock.Now >= Ends;
}
