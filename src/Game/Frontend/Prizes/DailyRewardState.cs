/*
 * Decides a prize tile's background colour, stamp and picture brightness.
 */
namespace Wildpath.Game.Frontend.Prizes;

public enum DailyRewardState
{
    UNCLAIMED_AVAILABLE,
    UNCLAIMED_UNAVAILABLE,
    CLAIMED,
}
