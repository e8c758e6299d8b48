namespace Wildpath.Game.Tests;

public class GameSetupTests
{
    [Fact]
    public void The_game_finds_its_content_and_every_content_file_loads()
    {
        using var host = GameHost.Create();
        Assert.NotNull(host.Game.Options.ContentDirectory);
        IReadOnlyList<string> problems = host.Game.Content.CheckAll();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
