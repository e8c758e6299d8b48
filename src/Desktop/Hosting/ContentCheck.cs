using Wildpath.Game;
using Wildpath.Runtime;

namespace Wildpath.Desktop.Hosting;

/// <summary>
/// --check-content: reads every scene and template of a content folder with the game's own checks,
/// without a window, and prints each error with its file and the place inside it.
/// </summary>
internal static class ContentCheck
{
    /// <summary>0 when every file is sound, 1 when any is not.</summary>
    public static int Run(string? folder, TextWriter output, TextWriter errors)
    {
        string? content = folder ?? WildpathGame.FindContentDirectory(AppContext.BaseDirectory);
        if (content == null)
        {
            errors.WriteLine("The game's content folder was not found next to the program; give the folder: --check-content DIR.");
            return 1;
        }
        // The game needs a data folder; the check leaves the player's alone.
        string data = Directory.CreateTempSubdirectory("wildpath-check-").FullName;
        try
        {
            using GameInstance game = WildpathGame.Create(new GameOptions
            {
                ContentDirectory = content,
                DataDirectory = data,
                LogToFile = false,
                SavesReadOnly = true,
            });
            int files = game.Content.SceneNames().Count + game.Content.TemplateNames().Count;
            IReadOnlyList<string> problems = ContentRules.CheckEverything(game);
            foreach (string problem in problems)
            {
                output.WriteLine(problem);
            }
            output.WriteLine(problems.Count == 0
                ? $"{files} content files in {content}: no errors."
                : $"{problems.Count} error(s) in the {files} content files of {content}.");
            return problems.Count == 0 ? 0 : 1;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
