using System.Diagnostics;
using Wildpath.Runtime;

namespace Wildpath.Desktop.Hosting;

/// <summary>
/// --watch: reloads the running scene when a level designer saves a file under the content folder.
/// Changes are gathered until the folder has been quiet for <see cref="Quiet"/> (an editor saves in
/// several steps), then the templates are read afresh and the scene is loaded again. A broken file
/// keeps the old scene and its templates running, and says what is wrong; the next good save reloads.
/// The watcher's thread only notes the time; everything else happens on the game's thread.
/// </summary>
internal sealed class LiveContent : IDisposable
{
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);

    private readonly GameInstance _game;
    private readonly FileSystemWatcher _watcher;
    private readonly object _gate = new();
    private long _lastChange;
    private string _changed = "";
    private string? _reloading;
    private Action? _undo;

    public LiveContent(GameInstance game, string folder)
    {
        _game = game;
        Folder = Path.GetFullPath(folder);
        _watcher = new FileSystemWatcher(Folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        // Too many changes at once for the watcher's buffer: reload anyway.
        _watcher.Error += (_, _) => Note("many files");
        _watcher.EnableRaisingEvents = true;
        _game.Scenes.LoadFailed += OnLoadFailed;
        _game.Scenes.SceneLoaded += OnLoaded;
        _game.Log.Write($"Watching {Folder}: the scene reloads when a content file changes");
    }

    public string Folder { get; }

    /// <summary>Why the last reload failed (the old scene runs on), or null after a good one.</summary>
    public string? Problem { get; private set; }

    /// <summary>Reloads that took, since the start.</summary>
    public int Reloads { get; private set; }

    /// <summary>A reload took: the scene is built from the changed files.</summary>
    public event Action? Reloaded;

    /// <summary>Call once a frame on the game's thread: starts a reload once the changes have settled.</summary>
    public void Tick()
    {
        string scene = _game.Scenes.ActiveSceneName;
        if (scene.Length == 0 || _reloading != null)
        {
            // Nothing to reload yet, or a reload still building: the change waits for the next frame.
            return;
        }
        string changed;
        lock (_gate)
        {
            if (_lastChange == 0 || Stopwatch.GetElapsedTime(_lastChange) < Quiet)
            {
                return;
            }
            _lastChange = 0;
            changed = _changed;
        }
        _game.Log.Write($"Content changed ({changed}): reloading scene '{scene}'");
        _reloading = scene;
        _undo = _game.Content.ForgetTemplates();
        _game.Scenes.Load(scene);
    }

    private void OnChange(object sender, FileSystemEventArgs e) => Note(e.Name ?? e.FullPath);

    private void Note(string what)
    {
        lock (_gate)
        {
            _lastChange = Stopwatch.GetTimestamp();
            _changed = what;
        }
    }

    private void OnLoadFailed(string scene, string message)
    {
        if (scene != _reloading)
        {
            return;
        }
        // The running scene keeps the templates it was built from.
        _undo?.Invoke();
        _undo = null;
        _reloading = null;
        Problem = message;
    }

    private void OnLoaded(string scene)
    {
        if (scene != _reloading)
        {
            // The game moved to another scene meanwhile; it was read from the files as they are now.
            _undo = null;
            _reloading = null;
            return;
        }
        _undo = null;
        _reloading = null;
        Problem = null;
        Reloads++;
        Reloaded?.Invoke();
    }

    public void Dispose()
    {
        _watcher.Dispose();
        _game.Scenes.LoadFailed -= OnLoadFailed;
        _game.Scenes.SceneLoaded -= OnLoaded;
    }
}
