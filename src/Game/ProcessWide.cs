using System.Reflection;

namespace Wildpath.Game;

/// <summary>
/// The game's process-wide values live in statics (scenes and components share them); every new game
/// starts them afresh here, so one run or one test never sees another's. A class that keeps such a
/// value declares <c>static void ResetProcessWide()</c> beside it; it is found here by that name.
/// </summary>
public static class ProcessWide
{
    public const string ResetMethodName = "ResetProcessWide";

    private static readonly Action[] s_resets = FindResets();

    public static void Reset()
    {
        foreach (Action reset in s_resets)
        {
            reset();
        }
    }

    private static Action[] FindResets() =>
        GameAssembly.Assembly.GetTypes()
            .Select(t => t.GetMethod(ResetMethodName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly, Type.EmptyTypes))
            .Where(m => m != null && m.ReturnType == typeof(void))
            .Select(m => m!.CreateDelegate<Action>())
            .ToArray();
}
