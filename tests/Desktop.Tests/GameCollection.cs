namespace Wildpath.Desktop.Tests;

/// <summary>Tests that run whole games in this process: the game's process-wide values allow one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Games in this process";
}
