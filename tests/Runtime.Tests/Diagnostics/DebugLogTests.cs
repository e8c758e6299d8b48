/*
 * Checks where log lines end up: in memory, in a file and on the console. The log is given a
 * StringWriter as its console, so the test can read what was echoed. The level set for the console
 * filters the echo alone, while the in-memory list and the file get each line in the order
 * written. The second test goes through a whole game to check the default level.
 */
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Hosting;

namespace Wildpath.Runtime.Tests.Diagnostics;

public class DebugLogTests
{
    /// <summary>
    /// The same four lines are written in each case. Those written without a level appear just in
    /// the Info row, so they count as Info.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Warning, new[] { "Scene 'X' could not be loaded", "Input bindings could not be read" })]
    [InlineData(LogLevel.Error, new[] { "Scene 'X' could not be loaded" })]
    [InlineData(LogLevel.Info, new[] { "doesnt have key", "Scene 'X' could not be loaded", "Pro :0", "Input bindings could not be read" })]
    public void The_console_shows_lines_at_its_level_and_the_file_keeps_every_line(LogLevel consoleLevel, string[] onConsole)
    {
        // A fresh GUID gives each case its own folder, so cases cannot read each other's lines.
        // The folder is not created here, so OpenFile has to make it.
        string folder = Path.Combine(Path.GetTempPath(), "wildpath-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var console = new StringWriter();
            string[] all;
            // The block ends before the assertions, so the log is disposed by the time the file is
            // read back.
            using (var log = new DebugLog(console, consoleLevel))
            {
                log.OpenFile(Path.Combine(folder, "wildpath.log"));
                log.Write("doesnt have key");
                log.Error("Scene 'X' could not be loaded");
                log.Write(LogLevel.Info, "Pro :0");
                log.Warn("Input bindings could not be read");
                all = log.Lines.ToArray();
            }
            Assert.Equal(onConsole, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            string[] expected = { "doesnt have key", "Scene 'X' could not be loaded", "Pro :0", "Input bindings could not be read" };
            Assert.Equal(expected, all);
            Assert.Equal(expected, File.ReadAllLines(Path.Combine(folder, "wildpath.log")));
        }
        finally
        {
            // Runs after a failed assertion as well, so no test folders pile up.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_game_echoes_warnings_and_errors_by_default()
    {
        var console = new StringWriter();
        using var host = new HeadlessHost(o => { o.LogToFile = false; o.LogConsole = console; });
        host.Log.Write("Opening scene 'Nowhere'");
        host.Game.Scenes.Load("Nowhere");
        host.Frame();
        // The exact match also proves that the "Opening scene" line, written as Info, was not
        // echoed.
        Assert.Equal("Scene 'Nowhere' could not be loaded: no such scene" + Environment.NewLine, console.ToString());
        // Both lines are still in memory; the default level hides the first from the console
        // without dropping it.
        Assert.Equal(2, host.Log.Lines.Count);
    }
}
