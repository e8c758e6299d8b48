namespace Wildpath.Game.Tests.Fuzz;

/// <summary>
/// Every shipped content file, spoilt many ways with a fixed seed, is refused with its file and place or
/// loads and runs: nothing crashes, hangs or overflows. The large run is `Wildpath.Bench fuzz`.
/// </summary>
public class ContentFuzzTests
{
    private const int Seed = 19;
    private const int MutantsPerFile = 16;

    [Fact]
    public void Spoilt_content_files_give_clear_errors_and_never_crash_or_hang()
    {
        using var fuzzer = new ContentFuzzer(WildpathGame.FindContentDirectory(AppContext.BaseDirectory)!);
        var bad = new List<string>();
        int count = MutantsPerFile * fuzzer.Files.Count;
        var outcomes = new Dictionary<MutantOutcome, int>();
        for (int i = 0; i < count; i++)
        {
            MutantResult r = fuzzer.Run(Seed, i, TimeSpan.FromSeconds(20));
            outcomes[r.Outcome] = outcomes.GetValueOrDefault(r.Outcome) + 1;
            if (r.Outcome is not (MutantOutcome.Clean or MutantOutcome.ContentError))
            {
                bad.Add($"#{r.Index} {r.File} ({r.What}): {r.Outcome}: {r.Detail}");
                if (r.Outcome == MutantOutcome.Hang)
                {
                    break;
                }
            }
        }
        Assert.True(bad.Count == 0, $"{bad.Count} of {count} mutants went wrong:\n{string.Join("\n", bad.Take(20))}");
        // Both kinds happen, so the mutants reach the game and not only the parser.
        Assert.True(outcomes.GetValueOrDefault(MutantOutcome.Clean) > count / 10, string.Join(", ", outcomes));
        Assert.True(outcomes.GetValueOrDefault(MutantOutcome.ContentError) > count / 10, string.Join(", ", outcomes));
    }
}
