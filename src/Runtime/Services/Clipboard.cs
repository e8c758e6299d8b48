namespace Wildpath.Runtime.Services;

/// <summary>
/// The system clipboard. The desktop host sets <see cref="Handler"/> (the window's own clipboard);
/// without one (tests, headless runs) the text is only recorded.
/// </summary>
public sealed class Clipboard
{
    /// <summary>What actually puts text on the clipboard; returns false when the platform could not.</summary>
    public Func<string, bool>? Handler { get; set; }

    /// <summary>The last text copied in this game; null before the first.</summary>
    public string? Text { get; private set; }

    public bool Copy(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
        return Handler?.Invoke(text) ?? true;
    }
}
