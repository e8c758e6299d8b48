namespace Wildpath.Runtime.Services;

/// <summary>
/// Pictures of the screen the game asks for (a photo): the host that draws saves the next drawn frame
/// to the asked path and says how it went. A host that draws nothing leaves <see cref="Available"/>
/// false, and a request is answered at once with that problem.
/// </summary>
public sealed class ScreenCaptures
{
    public const string NotDrawn = "nothing is drawn in this run (no window), so no picture can be saved";

    private string? _pending;

    /// <summary>Set by a host that draws frames and can save them.</summary>
    public bool Available { get; set; }

    /// <summary>One more for every answered request.</summary>
    public int Answered { get; private set; }

    /// <summary>The path of the last answered request.</summary>
    public string LastPath { get; private set; } = "";

    /// <summary>Why the last answered request saved nothing; null when it was saved.</summary>
    public string? LastProblem { get; private set; }

    /// <summary>Asks for the next drawn frame at <paramref name="path"/> (a later request replaces an unanswered one).</summary>
    public void Request(string path)
    {
        if (!Available)
        {
            Answer(path, NotDrawn);
            return;
        }
        _pending = path;
    }

    /// <summary>For the host, once the frame is drawn: the path to save it to, if one was asked for.</summary>
    public string? TakeRequest()
    {
        string? path = _pending;
        _pending = null;
        return path;
    }

    /// <summary>For the host: the picture at <paramref name="path"/> was saved (null) or why not.</summary>
    public void Answer(string path, string? problem)
    {
        LastPath = path;
        LastProblem = problem;
        Answered++;
    }
}
