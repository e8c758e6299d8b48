/*
 * Runs the content check on a private copy of the game's content, first untouched and then with
 * two files damaged. Copy fills the temporary folder, Mutate edits a file inside it, and Dispose
 * removes it, so the real content is never written to. The untouched run comes first to show that
 * the later errors stem from the damage alone.
 */
using Wildpath.Desktop.Hosting;
using Wildpath.Game;

namespace Wildpath.Desktop.Tests;

/// <summary>--check-content on a copy of the game's content: clean, then with files a designer broke.</summary>
[Collection(GameCollection.Name)]
public sealed class ContentCheckTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wildpath-content-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static void Copy(string from, string to)
    {
        // Folders are made first, since File.Copy does not create a missing one.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }

    private void Mutate(string file, string from, string to)
    {
        string path = Path.Combine(_folder, file);
        string text = File.ReadAllText(path);
        // Replace does nothing when the text is absent, so this stops the test if the template no
        // longer holds the value to be broken.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_error_is_printed_with_its_file_and_place_and_the_exit_code_says_so()
    {
        Copy(WildpathGame.FindContentDirectory(AppContext.BaseDirectory)!, _folder);
        var clean = new StringWriter();
        Assert.Equal(0, ContentCheck.Run(_folder, clean, clean));
        Assert.Contains("no errors", clean.ToString(), StringComparison.Ordinal);

        // A wrong kind of value deep in a template, and a scene cut short.
        Mutate("templates/Fader.json", "\"Columns\": 16", "\"Columns\": \"sixteen\"");
        string menu = Path.Combine(_folder, "scenes", "levelselecion.json");
        // Keeping the first 200 characters leaves JSON that ends midway; a file shorter than that
        // would throw here.
        File.WriteAllText(menu, File.ReadAllText(menu)[..200]);
        var output = new StringWriter();
        var errors = new StringWriter();

        int exit = ContentCheck.Run(_folder, output, errors);

        Assert.Equal(1, exit);
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("templates/Fader.json: ", StringComparison.Ordinal) && l.Contains("Columns", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("scenes/levelselecion.json: ", StringComparison.Ordinal));
        // The summary is the last line and counts both files. The findings belong to the normal
        // output, so the error writer stays empty.
        Assert.StartsWith("2 error(s)", lines[^1], StringComparison.Ordinal);
        Assert.Equal("", errors.ToString());
    }
}
