using System.Globalization;
using Wildpath.Runtime.Storage;

namespace Wildpath.Game.Frontend.Prizes;

/// <summary>
/// The device's clock in UTC, never earlier than the latest time the game has saved: turning the
/// clock back wins no prize. The mark is written with claims and on pause, not every frame.
/// </summary>
public static class DeviceClock
{
    public static DateTime Now(PrefsStore prefs)
    {
        DateTime device = DateTime.UtcNow;
        DateTime mark = HighWater(prefs);
        return mark > device ? mark : device;
    }

    public static DateTime HighWater(PrefsStore prefs) => TryReadUtc(prefs.GetString(SavedKeys.ClockHighWater), out DateTime at) ? at : DateTime.MinValue;

    /// <summary>Raises the mark to <paramref name="at"/> (never lowers it).</summary>
    public static void Remember(PrefsStore prefs, DateTime at)
    {
        if (at > HighWater(prefs))
        {
            prefs.SetString(SavedKeys.ClockHighWater, Write(at));
        }
    }

    public static void Remember(PrefsStore prefs, PrefsGroup group, DateTime at)
    {
        if (at > HighWater(prefs))
        {
            group.SetString(SavedKeys.ClockHighWater, Write(at));
        }
    }

    /// <summary>A time as saved: round-trip form ("O"), in UTC.</summary>
    public static string Write(DateTime at) => at.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>Reads a saved "O" time (UTC, or local with its offset, as older saves wrote it).</summary>
    public static bool TryReadUtc(string text, out DateTime at)
    {
        if (text.Length > 0 && DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime read))
        {
            at = read.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(read, DateTimeKind.Utc) : read.ToUniversalTime();
            return true;
        }
        at = DateTime.MinValue;
        return false;
    }
}
