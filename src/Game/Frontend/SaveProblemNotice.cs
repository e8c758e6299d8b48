using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Storage;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend;

/// <summary>
/// Tells the player once, on screen, when the saved keys file cannot be written (write-protected, or
/// locked by another program): the game plays on with its values in memory, and whoever is about to
/// win levels or buy things should know first that none of it will be kept. It lives for the whole
/// game, across scenes, and counts real time so a paused level does not hold it up.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const float ShownSeconds = 8f;
    public const string Line = "Your " + PrefsStore.CannotSaveNotice + ": the saves file cannot be written. The log says why.";

    private const float CheckEverySeconds = 1f;

    private readonly GuiStyle _style = new()
    {
        Alignment = TextAlignment.MiddleCenter,
        FontSize = 20,
        TextColor = new Color(1f, 0.93f, 0.75f, 1f),
        BackgroundColor = new Color(0.12f, 0.1f, 0.08f, 0.85f),
        WordWrap = true,
    };

    private float _untilCheck;
    private float _shownFor = -1f;
    private string _line = Line;
    private bool _toldRestore;

    /// <summary>True while the line is on screen.</summary>
    public bool IsShowing => _shownFor >= 0f && _shownFor < ShownSeconds;

    /// <summary>The line on screen (or last shown).</summary>
    public string Shown => _line;

    /// <summary>Makes the notice for a new game; one per game.</summary>
    public static SaveProblemNotice AddTo(GameInstance game)
    {
        SceneObject holder = game.CreateObject("Save problem notice");
        game.KeepAcrossScenes(holder);
        return holder.AddComponent<SaveProblemNotice>();
    }

    protected override void Tick()
    {
        float dt = Clock.RealDelta;
        if (!_toldRestore && Game.Prefs.RestoredNotice is string restored)
        {
            // A damaged saves file was replaced by its newest good backup: say from when, once.
            _toldRestore = true;
            _line = restored;
            _shownFor = 0f;
            return;
        }
        if (_shownFor >= 0f && _line != Line && _shownFor >= ShownSeconds)
        {
            // The restore line has been read; the save problem line may still be due.
            _line = Line;
            _shownFor = -1f;
        }
        if (_shownFor >= 0f)
        {
            _shownFor += dt;
            return;
        }
        _untilCheck -= dt;
        if (_untilCheck > 0f)
        {
            return;
        }
        _untilCheck = CheckEverySeconds;
        if (!Game.Prefs.CanSave && !Game.Prefs.ReadOnly)
        {
            _shownFor = 0f;
        }
    }

    protected override void DrawGui(Gui gui)
    {
        if (!IsShowing)
        {
            return;
        }
        float width = MathF.Min(720f, gui.ScreenWidth - 40f);
        gui.Depth = -100;
        gui.Box(new ScreenRect((gui.ScreenWidth - width) / 2f, 16f, width, 56f), _line, _style);
        gui.Depth = 0;
    }
}
