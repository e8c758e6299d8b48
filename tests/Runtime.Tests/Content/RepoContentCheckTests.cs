/*
 * Runs the content library's own check over the repository's real content folder, found by walking
 * up from the test binaries to the solution file.
 */
using Wildpath.Runtime.Hosting;

namespace Wildpath.Runtime.Tests.Content;

/// <summary>Every scene and template file of the repository reads and builds.</summary>
public class RepoContentCheckTests
{
    [Fact]
    public void Every_content_file_of_the_repository_loads_and_builds()
    {
        string content = Path.Combine(RepositoryRoot(), "content");
        using var host = new HeadlessHost(o => o.ContentDirectory = content);

        IReadOnlyList<string> problems = host.Game.Content.CheckAll();

        // Joins every problem into the failure message, so one run shows them all.
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        // An empty folder would also have no problems, so at least one scene must be found.
        Assert.NotEmpty(host.Game.Content.SceneNames());
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Wildpath.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("No Wildpath.slnx above " + AppContext.BaseDirectory);
    }
}
