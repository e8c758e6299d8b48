/*
 * Gives a test a uniquely named directory under the system's temporary path and deletes it with
 * its contents on disposal, tolerating an IOException.
 */
using Microsoft.Data.Sqlite;

namespace Wildpath.Runtime.Tests.Storage;

/// <summary>A folder of its own for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "wildpath-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string File(string name) => Path.Combine(Root, name);

    public string[] Names() =>
        Directory.GetFileSystemEntries(Root).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after their owners are
        // disposed, which may block the deletion.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
