namespace Wildpath.Runtime.Content;

/// <summary>
/// A content file that cannot be used: names the file, the place inside it and what was expected,
/// so a level designer can go straight to the fault.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string location, string detail, Exception? inner = null)
        : base(Format(file, location, detail), inner)
    {
        File = file;
        Location = location;
        Detail = detail;
    }

    /// <summary>The file, relative to the content folder ("scenes/Menu.json").</summary>
    public string File { get; }

    /// <summary>Where inside the file, such as "objects[2].components[0].fields.speed"; empty for the whole file.</summary>
    public string Location { get; }

    public string Detail { get; }

    private static string Format(string file, string location, string detail) =>
        location.Length == 0 ? $"{file}: {detail}" : $"{file}: {location}: {detail}";
}
