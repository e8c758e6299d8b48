using System.Globalization;

namespace Wildpath.Game.Combat;

/// <summary>
/// Decimal texts of the numbers a fight shows (a hit's damage, a heal, a cool-down), each made once
/// and kept, so a hit or a frame of the skill bar makes no new text.
/// </summary>
internal static class NumberText
{
    private const int Kept = 10_000;

    private static readonly string?[] s_texts = new string?[Kept];

    public static string Of(int n) =>
        (uint)n < Kept ? s_texts[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
}
