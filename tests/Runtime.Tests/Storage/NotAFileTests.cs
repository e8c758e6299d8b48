/*
 * Checks opening the saved keys and the input bindings when their path holds a folder, a named
 * pipe or a device. OddFiles makes the object and runs the opening under a time limit, because
 * reading a pipe without a writer blocks. The tests then look for one log line and for working
 * defaults or in-memory keys. The last test checks the path classifier on its own.
 */
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Storage;

namespace Wildpath.Runtime.Tests.Storage;

/// <summary>A folder, a named pipe or a device where the saved keys or the bindings belong: one line, the defaults, no hang.</summary>
public class NotAFileTests
{
    public static TheoryData<string> Kinds => new(OddFiles.Kinds);

    // A folder is moved aside like a damaged file (DamagedPrefsFileTests).
    [Theory]
    [InlineData("named pipe")]
    [InlineData("device")]
    public void Saved_keys_in_place_of_a_pipe_or_device_live_in_memory(string kind)
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.db");
        OddFiles.Make(kind, path);
        var log = new DebugLog();
        using PrefsStore store = OddFiles.Guarded(() => PrefsStore.Open(path, log), kind == "named pipe" ? path : null);
        store.SetInt("coins", 5);
        Assert.Equal(5, store.GetInt("coins"));
        string line = Assert.Single(log.Lines);
        Assert.Contains($"is a {kind}, not a file", line, StringComparison.Ordinal);
        // Left as it was: nothing is moved aside or written over.
        Assert.Equal(new[] { "prefs.db" }, folder.Names());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Bindings_in_place_of_a_folder_pipe_or_device_give_the_defaults_and_one_line(string kind)
    {
        using var folder = new TempFolder();
        string path = folder.File(InputSystem.BindingsFileName);
        OddFiles.Make(kind, path);
        using var host = OddFiles.Guarded(() =>
        {
            // Reading Input inside the guarded work keeps the loading of the bindings under the
            // time limit, whether the host or the property triggers it.
            var h = new HeadlessHost(o => { o.DataDirectory = folder.Root; o.LogToFile = false; });
            _ = h.Game.Input;
            return h;
        }, kind == "named pipe" ? path : null);
        host.PressKey(Key.Space);
        host.Frame();
        // Space is bound to Jump by default, so the press shows that the defaults are in force and
        // not an empty set.
        Assert.True(host.Game.Input.GetButtonDown("Jump"));
        string line = Assert.Single(host.Log.Lines);
        Assert.Contains($"Input bindings '{path}' is a {kind}, not a file; using the defaults.", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("folder", "a folder")]
    [InlineData("named pipe", "a named pipe")]
    [InlineData("device", "a device")]
    [InlineData("plain", null)]
    [InlineData("missing", null)]
    public void The_kind_of_a_path_is_told(string kind, string? told)
    {
        using var folder = new TempFolder();
        string path = folder.File("x");
        if (kind == "plain")
        {
            File.WriteAllText(path, "{}");
        }
        else if (kind != "missing")
        {
            OddFiles.Make(kind, path);
        }
        // Null means there is nothing to object to, which covers a missing path as well as a plain
        // file, so callers can still create one.
        Assert.Equal(told, RegularFile.NotRegular(path));
    }
}
