using Raylib_cs;
using Wildpath.Desktop.Drawing;
using Wildpath.Desktop.Input;
using Wildpath.Desktop.Sound;
using Wildpath.Game;
using Wildpath.Runtime;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Services;

namespace Wildpath.Desktop.Hosting;

/// <summary>
/// Runs one game in the window: poll input, advance the game by the real frame time, draw; until the
/// window closes or the game quits. Content errors become an error screen, never a bare stack trace.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>A capture run (--frames) advances the game by this much per frame so its pictures repeat.</summary>
    public const float CaptureFrameTime = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly DesktopSettings _settings;
    private readonly GameInstance _game;
    private GameWindow? _window;
    private FontLibrary? _fonts;
    private FrameRenderer? _renderer;
    private DesktopInput? _input;
    private ScriptPlayer? _script;
    private PlayerTrace? _trace;
    private InputRecorder? _recorder;
    private LiveContent? _live;
    private ErrorScreen? _error;
    private bool _wasFocused = true;
    private int _windowVersion;
    private bool _disposed;
    private double _elapsed;

    public DesktopHost(DesktopOptions options)
    {
        // The two music loops take most of a second each to make: on workers, while the window opens.
        _ = Task.Run(Wildpath.Game.Assets.Sounds.GeneratedSounds.MenuMusic);
        _ = Task.Run(Wildpath.Game.Assets.Sounds.GeneratedSounds.LevelMusic);
        _options = options;
        string dataDirectory = options.DataDirectory ?? DataFolders.DefaultDataDirectory();
        Directory.CreateDirectory(dataDirectory);
        _settings = DesktopSettings.Load(DesktopSettings.DefaultFolder(options), out string? settingsProblem);
        _game = WildpathGame.Create(new GameOptions
        {
            DataDirectory = dataDirectory,
            LogConsole = Console.Out,
            ConsoleLogLevel = options.Verbose ? LogLevel.Debug : LogLevel.Warning,
            LogLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info,
            // A designer's run of one level leaves the player's progress alone.
            SavesReadOnly = options.Level != null,
        });
        if (settingsProblem != null)
        {
            _game.Log.Warn(settingsProblem);
        }
        _game.Scenes.LoadFailed += OnSceneLoadFailed;
        DesktopGameSetup.Configure(_game);
    }

    public GameInstance Game => _game;

    /// <summary>An option the game's content cannot serve (a level it does not have), or null; checked before the window opens.</summary>
    public string? OptionProblem()
    {
        if (_options.Level is int level && level > Wildpath.Game.Mission.DeveloperLevel.Count(_game))
        {
            return $"--level {level}: the game has levels 1 to {Wildpath.Game.Mission.DeveloperLevel.Count(_game)}.";
        }
        if (_options.Watch && _game.Content.Directory is not string folder)
        {
            return "--watch: the game has no content folder to watch.";
        }
        return null;
    }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Opens the window and runs until it closes; returns the process exit code.</summary>
    public int Run()
    {
        if (_options.ScriptPath != null)
        {
            // A script that cannot be read puts its reason on the error screen; a capture run still exits.
            LoadScript(_options.ScriptPath);
        }
        if (_options.TracePlayerPath != null)
        {
            _trace = PlayerTrace.Open(_options.TracePlayerPath, out string? problem);
            if (problem != null)
            {
                ShowError("The player trace could not be opened", problem, canContinue: true);
            }
        }
        bool capture = _options.IsCapture;
        // What the player set in the game's settings screen wins over the window settings file.
        WindowRequests asked = _game.Window;
        bool fromGame = asked.Version > 0;
        _windowVersion = asked.Version;
        int width = _options.ForceWindowed || capture ? _options.Width : fromGame ? asked.Width : _settings.WindowWidth;
        int height = _options.ForceWindowed || capture ? _options.Height : fromGame ? asked.Height : _settings.WindowHeight;
        bool vsync = fromGame ? asked.Vsync : _settings.Vsync;
        bool fullscreen = fromGame ? asked.Fullscreen : _settings.Fullscreen;
        RaylibLog.Attach(_game.Log, _options.Verbose);
        _window = new GameWindow(width, height, vsync: vsync && !capture, _settings.Antialiasing,
            fullscreen: fullscreen && !_options.ForceWindowed && !capture);
        if (_window.Antialiased && Drawing.Gpu.GlNative.IsSoftware(_window.RendererName))
        {
            _game.Log.Write($"Antialiasing is on though OpenGL draws in software ('{_window.RendererName}'): \"antialiasing\": false in {DesktopSettings.FileName} saves several milliseconds a frame.");
        }
        if (_window.AntialiasingDroppedForSoftware)
        {
            _game.Log.Write($"Antialiasing is off: OpenGL draws in software here ('{_window.RendererName}'; \"antialiasing\": true in {DesktopSettings.FileName} turns it on).");
        }
        _fonts = new FontLibrary();
        if (_fonts.Path == null)
        {
            _game.Log.Warn("No TrueType font found under /usr/share/fonts; using the built-in font.");
        }
        var text = new TextPainter(_fonts);
        _renderer = new FrameRenderer(text, _game.Log);
        _input = new DesktopInput(_game);
        if (_settings.Sound)
        {
            SoundOutput.TryAttach(_game);
        }
        else
        {
            _game.Log.Write("Sound is off in the window settings.");
        }

        if (_options.Watch && _game.Content.Directory is string content)
        {
            _live = new LiveContent(_game, content);
            // A good save after a broken one takes the error away.
            _live.Reloaded += () => _error = _error is { CanContinue: true } ? null : _error;
        }
        if (_options.RecordPath != null)
        {
            _recorder = InputRecorder.Open(_options.RecordPath, out string? problem);
            if (problem != null)
            {
                ShowError("The input recording could not be started", problem, canContinue: true);
            }
        }
        string scene = _options.Level != null ? SceneNames.Level : _options.Scene ?? DesktopGameSetup.FirstScene(_game);
        if (_options.Level is int level)
        {
            Wildpath.Game.Mission.DeveloperLevel.Open(_game, level);
        }
        else
        {
            _game.Log.Write($"Opening scene '{scene}'");
            _game.Scenes.Load(scene);
        }

        int exitCode = 0;
        while (true)
        {
            if (_window.CloseRequested || _game.QuitRequested)
            {
                break;
            }
            float frameTime = capture ? CaptureFrameTime : Raylib.GetFrameTime();
            _window.HandleShortcuts();
            ApplyWindowRequests(capture);
            TrackFocus();

            if (_error != null)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.Escape))
                {
                    break;
                }
                if (_error.CanContinue && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)))
                {
                    _error = null;
                }
            }

            if (_error == null || _error.CanContinue)
            {
                _live?.Tick();
                _script?.Advance(_elapsed);
                _input.Poll(_window.Width, _window.Height, _script?.State, acceptDevices: _error == null);
                _game.Screen.SetSize(Math.Max(1, _window.Width), Math.Max(1, _window.Height));
                if (!AdvanceGame(frameTime))
                {
                    exitCode = 1;
                }
                RecordFrame();
                RaylibLog.Flush();
                _elapsed += frameTime;
            }

            Raylib.BeginDrawing();
            _renderer.Draw(_game, _window.Width, _window.Height);
            if (_error != null)
            {
                _error.Draw(text, _window.Width, _window.Height);
            }
            FramesDrawn++;
            if (FramesDrawn == 1)
            {
                ReportStartTime(scene);
            }
            _trace?.Record(_game, FramesDrawn);
            if (_script != null)
            {
                foreach (string shot in _script.TakeScreenshotRequests())
                {
                    SaveScreenshot(shot);
                }
            }
            bool lastFrame = capture && FramesDrawn >= _options.Frames;
            if (lastFrame && _options.ScreenshotPath != null && !SaveScreenshot(_options.ScreenshotPath))
            {
                exitCode = 2;
            }
            Raylib.EndDrawing();
            if (lastFrame || (_script?.QuitRequested ?? false))
            {
                break;
            }
        }
        if (_error != null && !_error.CanContinue)
        {
            exitCode = Math.Max(exitCode, 1);
        }
        if (_recorder != null)
        {
            _recorder.Finish(_elapsed);
            _game.Log.Write($"Input recorded to {_options.RecordPath} ({_recorder.Lines} steps)");
        }
        if (!_game.QuitRequested)
        {
            // Closing the window is quitting too: a copy of the saves, as the game's own quit makes.
            _game.Prefs.Backup();
        }
        _game.Log.Write("Window closed");
        return exitCode;
    }

    // What the game saw this frame, stamped with the time the script player would apply it.
    private void RecordFrame()
    {
        if (_recorder == null)
        {
            return;
        }
        _recorder.Record(_elapsed, FramesDrawn + 1, _game.Input, _script?.State);
        if (_recorder.Problem is string problem)
        {
            _game.Log.Error($"The input recording stopped: {problem}");
            _recorder.Dispose();
            _recorder = null;
        }
    }

    private bool SaveScreenshot(string path)
    {
        string? problem = FrameCapture.Save(path);
        if (problem != null)
        {
            _game.Log.Error(problem);
        }
        else
        {
            _game.Log.Write($"Screenshot saved to {path}");
        }
        return problem == null;
    }

    private void LoadScript(string path)
    {
        try
        {
            InputScript script = InputScript.Parse(Runtime.Storage.RegularFile.ReadText(path, CommandLine.MaxScriptBytes), Path.GetFileName(path));
            _script = new ScriptPlayer(script);
            _game.Log.Write($"Playing input script {path} ({script.Commands.Count} steps)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            ShowError("The input script could not be read", e.Message, canContinue: true);
        }
    }

    private bool AdvanceGame(float frameTime)
    {
        try
        {
            _game.Frame(frameTime);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The whole trace goes to the log file; the window shows the message.
            _game.Log.Error($"The game stopped: {e}");
            ShowError("The game stopped because of an error", $"{e.GetType().Name}: {e.Message}", canContinue: false);
            return false;
        }
    }

    private void OnSceneLoadFailed(string scene, string message)
    {
        bool running = _game.Scenes.ActiveSceneName.Length > 0;
        // The scene manager has logged it already.
        ShowError($"Scene '{scene}' could not be loaded", message, canContinue: running, log: false);
    }

    private void ShowError(string title, string message, bool canContinue, bool log = true)
    {
        _error = new ErrorScreen(title, message, canContinue);
        if (log)
        {
            _game.Log.Error($"{title}: {message}");
        }
    }

    // How long the player waited for the first picture (the goal for the menu is 1.5 s).
    private void ReportStartTime(string scene)
    {
        double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _game.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame of '{scene}' drawn {ms:0} ms after the start"));
    }

    // A change the player made in the settings screen, applied in the frame after it.
    private void ApplyWindowRequests(bool capture)
    {
        WindowRequests asked = _game.Window;
        if (asked.Version == _windowVersion)
        {
            return;
        }
        _windowVersion = asked.Version;
        if (!capture && !_options.ForceWindowed)
        {
            _window!.Apply(asked.Fullscreen, asked.Width, asked.Height, asked.Vsync);
        }
    }

    private void TrackFocus()
    {
        bool focused = _window!.IsFocused;
        if (focused == _wasFocused)
        {
            return;
        }
        _wasFocused = focused;
        if (!focused)
        {
            _input?.ReleaseAll();
        }
        bool pause = _game.Window.Version > 0 ? _game.Window.PauseOnFocusLoss : _settings.PauseOnFocusLoss;
        if (pause)
        {
            _game.SetApplicationPaused(!focused);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // The game first (its store closes, its systems shut down, the sound card is let go), then the window.
        _trace?.Dispose();
        _recorder?.Dispose();
        _live?.Dispose();
        _game.Dispose();
        _renderer?.Dispose();
        _fonts?.Dispose();
        _window?.Dispose();
    }
}
