using Wildpath.Runtime.Hosting;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Wildpath.Game.Tests;

/// <summary>A headless Wildpath game on the repo's content files, for play-session tests.</summary>
public static class GameHost
{
    public static HeadlessHost Create(float frameTime = 1f / 60f) =>
        new(o =>
        {
            o.LogToFile = false;
            // Tests read the tracing lines too.
            o.LogLevel = Runtime.Diagnostics.LogLevel.Debug;
        }, frameTime, WildpathGame.Create);
}
