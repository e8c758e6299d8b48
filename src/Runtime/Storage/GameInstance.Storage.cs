using Wildpath.Runtime.Storage;

namespace Wildpath.Runtime;

public sealed partial class GameInstance
{
    public const string PrefsFileName = "prefs.db";

    private PrefsStore? _prefs;

    /// <summary>The saved keys of this installation, opened on first use in the data folder and closed with the game.</summary>
    public PrefsStore Prefs
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            string path = Path.Combine(Options.DataDirectory, PrefsFileName);
            return _prefs ??= Own(Options.SavesReadOnly ? PrefsStore.OpenReadOnly(path, Log) : PrefsStore.Open(path, Log));
        }
    }
}
