using System.Globalization;

namespace Wildpath.Runtime.UI;

/// <summary>
/// Whole numbers as text without making a new string each time: what the game shows every hit or
/// every second (damage, health, a countdown) comes from a table made once per process.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 up to this, exclusive, come from the table; others are formatted.</summary>
    public const int TableSize = 1000;

    private static readonly string[] s_table = MakeTable();

    /// <summary>The number in invariant decimal digits, as <c>int.ToString</c> would write it.</summary>
    public static string Of(int value) =>
        (uint)value < TableSize ? s_table[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeTable()
    {
        var table = new string[TableSize];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return table;
    }
}
