using Wildpath.Game.World;
using Wildpath.Game.World.Behaviours;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Mission.Scripts;

/// <summary>
/// The board of a drag-and-drop quiz: told "Slotted" or "NotSlotted" by its slots, it says so in its
/// caption and, once every slot under it holds its picture, closes, completes the objective and hands
/// the chain on. While it is open the animal and the camera stand still, so the pointer is only for
/// the pictures; that hold is cleared however the board goes away.
/// </summary>
public class TrackQuiz : Component
{
    public string ObjectiveName = "";
    /// <summary>The chain link waiting for the answers; told "ActivateNext" when all are right.</summary>
    public SceneObject? NextLink;
    /// <summary>Says how the last drop went.</summary>
    public Text? Caption;
    public string RightText = "Right!";
    public string WrongText = "Not those tracks: try another.";

    [RuntimeState] public int Placed;
    [RuntimeState] public int Misses;

    private readonly List<SlotHandler> _slots = new();
    private bool _holding;

    /// <summary>The slots of the board.</summary>
    public int SlotCount
    {
        get
        {
            _slots.Clear();
            SceneObject.GetComponentsInChildren(_slots, includeInactive: true);
            return _slots.Count;
        }
    }

    protected override void BecameEnabled()
    {
        LevelManager.Find(Game)?.hudPopupManager?.onhideControl();
        if (!GlobalConditionC.freezeCam)
        {
            GlobalConditionC.freezeCam = true;
            _holding = true;
        }
    }

    protected override void BecameDisabled() => Release();

    protected override void Destroyed() => Release();

    protected override void Tick()
    {
        LevelManager? level = LevelManager.Find(Game);
        // Lost while answering (the time ran out): the board gives way to the failure panel.
        if (level is { IsOver: true })
        {
            SceneObject.SetActive(false);
            return;
        }
        // A talk that closes while the board is open gives the controls back: the board keeps them away.
        if (level?.hudPopupManager is { ControlsShown: true } hud)
        {
            hud.onhideControl();
        }
    }

    public void Slotted()
    {
        Placed++;
        LevelManager? level = LevelManager.Find(Game);
        level?.AudioManager?.PlaySound(level.AudioManager.correct);
        if (Caption != null)
        {
            Caption.Value = RightText;
        }
        if (Placed < SlotCount)
        {
            return;
        }
        SceneObject.SetActive(false);
        level?.TaskCompleted(ObjectiveName);
        NextLink?.SendMessage("ActivateNext");
    }

    public void NotSlotted()
    {
        Misses++;
        LevelManager? level = LevelManager.Find(Game);
        level?.AudioManager?.PlaySound(level.AudioManager.wrong);
        if (Caption != null)
        {
            Caption.Value = WrongText;
        }
    }

    private void Release()
    {
        if (_holding)
        {
            GlobalConditionC.freezeCam = false;
            _holding = false;
        }
        LevelManager? level = LevelManager.Find(Game);
        if (level is { IsOver: false })
        {
            level.hudPopupManager?.onshowcontrol();
        }
    }
}
