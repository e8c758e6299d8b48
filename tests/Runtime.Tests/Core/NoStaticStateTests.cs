/*
 * Uses reflection to list static fields and events in the runtime assembly that could carry state
 * from one game to the next, and fails with their names.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Wildpath.Runtime.Tests.Core;

public class NoStaticStateTests
{
    [Fact]
    public void The_runtime_keeps_no_state_in_statics()
    {
        // Fixed tables and caches are readonly; anything a game could change would leak into the next game.
        const BindingFlags statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // Skips types the compiler generates, such as lambda holders, whose static caches are not
        // written in the source.
        Type[] types = typeof(GameInstance).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) && !t.Name.StartsWith('<'))
            .ToArray();
        // Constants are literal and readonly fields are init-only, so neither is reported.
        string[] found = types
            .SelectMany(t => t.GetFields(statics).Where(f => !f.IsLiteral && !f.IsInitOnly).Select(f => $"{t.Name}.{f.Name}"))
            .Concat(types.SelectMany(t => t.GetEvents(statics).Select(e => $"{t.Name}.{e.Name} (event)")))
            .ToArray();
        Assert.True(found.Length == 0, "static state: " + string.Join(", ", found));
    }
}
