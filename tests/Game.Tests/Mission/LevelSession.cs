using Wildpath.Game.Frontend;
using Wildpath.Game.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Mission;

/// <summary>A level of the level scene being played: the controllers of the active level root.</summary>
internal sealed class LevelSession
{
    private LevelSession(HeadlessHost host, int level)
    {
        Host = host;
        Root = host.Game.FindByPath($"Level {level}") ?? throw new InvalidOperationException($"no root for level {level}");
        Level = Root.GetComponent<LevelManager>()!;
        Outcome = Root.GetComponentInChildren<GameManager>()!;
        Hud = Root.GetComponentInChildren<HUD_PopupManager>()!;
    }

    public HeadlessHost Host { get; }
    public SceneObject Root { get; }
    public LevelManager Level { get; }
    public GameManager Outcome { get; }
    public HUD_PopupManager Hud { get; }
    public string Path(string inside) => $"{Root.Name}/{inside}";

    /// <summary>Opens the level scene on a level, as the loading screen would, and runs its first frame.</summary>
    public static LevelSession Open(HeadlessHost host, int level, int unlocked = 1, int buttons = 10, Action<LevelSession>? beforeStart = null)
    {
        host.Game.Prefs.SetInt(SavedKeys.OpenLevel, Math.Max(unlocked, level));
        host.Game.Prefs.SetInt(SavedKeys.Level, level);
        levelmanager.containerLength = buttons;
        host.LoadScene(SceneNames.Level);
        var session = new LevelSession(host, level);
        beforeStart?.Invoke(session);
        host.Frame();
        return session;
    }

    /// <summary>Waits out the intro and presses Start OK like a player.</summary>
    public void PressStart()
    {
        // The intro takes 7 s; a level that opens on a cutscene adds its time and the fade.
        Assert.True(Host.RunUntil(() => Hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15), "Start OK never appeared");
        Host.ClickPath(Path("PopCanvas/StartOK"));
    }

    /// <summary>Reports every objective of the level in order, as its goals would.</summary>
    public void CompleteAll()
    {
        ObjectiveManager objectives = Level.objectiveManager!;
        for (int i = 0; i < objectives.getObjectivesCount(); i++)
        {
            Level.TaskCompleted(objectives.getObjectiveName(i));
        }
    }

    public int AudioVoicesOf(Runtime.Audio.AudioClip? clip) => Host.Game.Audio.Voices.Count(v => v.Clip == clip && !v.IsFinished);
}
