namespace Wildpath.Game.Mission;

/// <summary>How a level ended; <see cref="None"/> while it is still being played.</summary>
public enum LevelOutcome
{
    None = 0,
    Won = 1,
    Lost = 2,
}
