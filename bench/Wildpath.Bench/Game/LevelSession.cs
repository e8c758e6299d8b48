using Wildpath.Game;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.UI;

namespace Wildpath.Bench.Game;

/// <summary>
/// One of the game's levels in play, headless, as a player with every level unlocked opens it: the
/// main menu, the level selection, the level's button, the loading screen, Start OK. Each <see cref="Frame"/> plays on:
/// the animal walks forward and back and turns (two seconds each way), jumps every 0.9 s and double
/// jumps every third time, and takes a bite through the logged damage path every two seconds. The
/// countdown is wound back so the level stays in play.
/// </summary>
internal sealed class LevelSession : IDisposable
{
    public const int LevelCount = 10;

    private readonly HeadlessHost _host;
    private LevelManager _level;
    private StatusC? _player;
    private int _frame;
    private readonly bool _unbreakable;

    /// <param name="onOpeningFrame">Runs after each frame from the level button's click until Start OK shows (a window draws them).</param>
    /// <param name="onShownFrame">Runs after each frame of the level selection before the click (a window draws them).</param>
    /// <param name="settleFrames">Frames of the walk played after Start OK before the session is handed over.</param>
    /// <param name="unbreakable">The animal's health made too large to spend, so the level stays in play.</param>
    public LevelSession(int level, float frameTime = 1f / 60f, Action<HeadlessHost>? onOpeningFrame = null, Action<HeadlessHost>? onShownFrame = null, int settleFrames = 600, bool unbreakable = true)
    {
        Level = level;
        _unbreakable = unbreakable;
        string data = Path.Combine(Path.GetTempPath(), "wildpath-bench-level-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(o =>
        {
            o.LogToFile = false;
            o.DataDirectory = data;
        }, frameTime, WildpathGame.Create);
        // Saved progress of a player who has opened every level and turned the adverts between screens off.
        _host.Game.Prefs.SetInt(SavedKeys.OpenLevel, LevelCount);
        Wildpath.Game.Frontend.Settings.PlayerSettings.Of(_host.Game).SetInterstitials(false);
        // The game opens on the main menu (its music starts there and carries on); the player looks at
        // it for two seconds, goes to the level selection and sees it for a moment before clicking.
        // A window draws those frames too (untimed).
        _host.LoadScene(SceneNames.MainMenu);
        for (int i = 0; i < 120; i++)
        {
            _host.Frame();
            onShownFrame?.Invoke(_host);
        }
        (_level, _player) = OpenFromTheSelection(onOpeningFrame, onShownFrame);
        // Settle, and let every key, jump and hit path run once before anyone counts.
        for (int i = 0; i < settleFrames; i++)
        {
            Frame();
        }
    }

    public int Level { get; }

    /// <summary>
    /// The level opened again in the same game, as after its home button: the level selection, the
    /// level's button, the loading screen, Start OK. <see cref="Frame"/> plays on in the new level.
    /// </summary>
    public void Reopen(Action<HeadlessHost>? onOpeningFrame = null, Action<HeadlessHost>? onShownFrame = null)
    {
        ActivatedAt = 0;
        ActivationFrame = -1;
        (_level, _player) = OpenFromTheSelection(onOpeningFrame, onShownFrame);
    }

    private (LevelManager Level, StatusC? Player) OpenFromTheSelection(Action<HeadlessHost>? onOpeningFrame, Action<HeadlessHost>? onShownFrame)
    {
        _host.LoadScene(SceneNames.LevelSelection);
        for (int i = 0; i < 10; i++)
        {
            _host.Frame();
            onShownFrame?.Invoke(_host);
        }
        ClickedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        _host.ClickPath($"Canvas/Levels/Level {Level}");
        string startOk = $"Level {Level}/PopCanvas/StartOK";
        for (int frames = 0; !(_host.Game.Scenes.ActiveSceneName == SceneNames.Level && _host.Game.FindByPath(startOk)?.ActiveInHierarchy == true); frames++)
        {
            if (frames > 60 * 20)
            {
                throw new InvalidOperationException($"level {Level} did not open, or its Start OK never appeared");
            }
            _host.Frame();
            if (ActivatedAt == 0 && _host.Game.Scenes.ActiveSceneName == SceneNames.Level)
            {
                ActivatedAt = System.Diagnostics.Stopwatch.GetTimestamp();
                ActivationFrame = frames;
            }
            onOpeningFrame?.Invoke(_host);
        }
        OpenedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        _host.ClickPath(startOk);
        LevelManager level = LevelManager.Find(_host.Game) ?? throw new InvalidOperationException($"level {Level} has no level manager");
        StatusC? player = _host.Game.FindWithTag(Tags.Player)?.GetComponent<StatusC>();
        if (player != null && _unbreakable)
        {
            player.maxHealth = player.totalMaxHealth = player.health = 1_000_000_000;
        }
        return (level, player);
    }

    /// <summary>When the level's button was clicked (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long ClickedAt { get; private set; }

    /// <summary>When the level scene became the active one, after the loading screen (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long ActivatedAt { get; private set; }

    /// <summary>The opening frame (counted from the click) in which the level scene became active.</summary>
    public int ActivationFrame { get; private set; } = -1;

    /// <summary>When Start OK first showed (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long OpenedAt { get; private set; }

    public HeadlessHost Host => _host;

    /// <summary>The level in play (a new one after <see cref="Reopen"/>).</summary>
    public LevelManager LevelManager => _level;

    public void Frame()
    {
        int phase = _frame++ % 480;
        switch (phase)
        {
            case 0:
                _host.ReleaseKey(Key.S);
                _host.PressKey(Key.W);
                break;
            case 60:
                _host.PressKey(Key.A);
                break;
            case 90:
                _host.ReleaseKey(Key.A);
                break;
            case 240:
                _host.ReleaseKey(Key.W);
                _host.PressKey(Key.S);
                break;
            case 300:
                _host.PressKey(Key.D);
                break;
            case 330:
                _host.ReleaseKey(Key.D);
                break;
        }
        int jump = _frame % 54;
        if (jump == 0 || (jump == 12 && _frame % 162 == 12))
        {
            _host.PressKey(Key.Space);
        }
        else if (jump == 3 || jump == 15)
        {
            _host.ReleaseKey(Key.Space);
        }
        if (_frame % 120 == 0 && _player != null)
        {
            _player.OnDamage(5, 0);
        }
        if (_level.ObjectiveTimer < 30f)
        {
            _level.ObjectiveTimer = 60f;
        }
        _host.Frame();
    }

    public void Dispose()
    {
        string data = _host.DataDirectory;
        _host.Dispose();
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
