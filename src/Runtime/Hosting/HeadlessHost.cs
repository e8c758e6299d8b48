using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Hosting;

/// <summary>
/// Runs a game with no window: a temporary data folder, a frame time of the caller's choice, and
/// steps that read like a short play session (load, advance, look at the log and the saved keys).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDirectory;

    /// <param name="configure">Changes to the test defaults (temp data folder, hook errors rethrown, fixed seed).</param>
    /// <param name="frameTime">Real seconds per frame.</param>
    /// <param name="create">Makes the game from the options; the game layer passes its own set-up.</param>
    public HeadlessHost(Action<GameOptions>? configure = null, float frameTime = 1f / 60f, Func<GameOptions, GameInstance>? create = null)
    {
        string dataDirectory = Path.Combine(Path.GetTempPath(), "wildpath-test-" + Guid.NewGuid().ToString("N"));
        var options = new GameOptions { DataDirectory = dataDirectory, RethrowHookErrors = true, RandomSeed = 12345 };
        configure?.Invoke(options);
        _ownsDataDirectory = options.DataDirectory == dataDirectory;
        Directory.CreateDirectory(options.DataDirectory);
        FrameTime = frameTime;
        Game = create != null ? create(options) : new GameInstance(options);
    }

    public GameInstance Game { get; }

    /// <summary>Real seconds per frame; the clock's time scale applies on top.</summary>
    public float FrameTime { get; set; }

    public DebugLog Log => Game.Log;

    public string DataDirectory => Game.Options.DataDirectory;

    /// <summary>Registers a scene built in code and loads it: it runs once this returns.</summary>
    public void LoadScene(string name, Func<IEnumerable<SceneObject>> build)
    {
        Game.Scenes.Register(name, build);
        LoadScene(name);
    }

    /// <summary>Loads a scene by name and advances the one frame that activates it.</summary>
    public void LoadScene(string name)
    {
        Game.Scenes.Load(name);
        Frame();
        if (Game.Scenes.ActiveSceneName != name)
        {
            throw new InvalidOperationException($"Scene '{name}' did not load: {LastLogLine()}");
        }
    }

    public void Frame() => Game.Frame(FrameTime);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Game.Frame(FrameTime);
        }
    }

    /// <summary>Advances frames until this many real seconds have passed.</summary>
    public void Seconds(double seconds)
    {
        // A frame time such as 1/50 is not exact in float: round away the error before counting.
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-3);
        Frames(frames);
    }

    /// <summary>Advances until the condition holds; false if it did not within the real seconds given.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            Game.Frame(FrameTime);
        }
        return condition();
    }

    public string LastLogLine() => Log.Lines.Count > 0 ? Log.Lines[^1] : "";

    public void Dispose()
    {
        Game.Dispose();
        if (_ownsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A file still open by the OS; the temp folder is cleaned up later.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
