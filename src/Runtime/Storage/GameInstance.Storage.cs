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
            return _prefs ??= Open();

            // Only at the first use: components read the store every frame, and a path each time is garbage.
            PrefsStore Open()
            {
                string path = Path.Combine(Options.DataDirectory, PrefsFileName);
                return Own(Options.SavesReadOnly ? PrefsStore.OpenReadOnly(path, Log) : PrefsStore.Open(path, Log));
            }
        }
    }
}
