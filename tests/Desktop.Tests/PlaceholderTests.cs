/*
 * Runs the program's Main with no arguments and expects exit code 0.
 */
namespace Wildpath.Desktop.Tests;

public class ProgramTests
{
    [Fact]
    public void The_program_starts_and_exits_cleanly() => Assert.Equal(0, Program.Main(Array.Empty<string>()));
}
