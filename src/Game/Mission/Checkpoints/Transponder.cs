using Wildpath.Runtime.Fading;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission.Checkpoints;

/// <summary>
/// A burrow link of a chain: the player who enters is sent to <see cref="TargetLocation"/> behind a
/// screen fade, the surroundings swap between <see cref="OldEnv"/> and <see cref="NewEnv"/>, and the
/// next link takes over. Entering again while the jump runs is ignored, so one jump swaps once.
/// </summary>
public class Transponder : Component
{
    public const float FadeSeconds = 1f;
    public const float HalfWait = 0.5f;

    public Transform? TargetLocation;
    /// <summary>The level controller, found where it is (the object tagged "LevelManager").</summary>
    [RuntimeState] public LevelManager? LM;
    public SceneObject? OldEnv;
    public SceneObject? NewEnv;

    private bool _jumping;

    /// <summary>A jump is under way.</summary>
    public bool IsJumping => _jumping;

    protected override void BeforeFirstFrame() => LM = LevelManager.Find(Game);

    protected override void VolumeEntered(Collider other)
    {
        if (_jumping || !other.SceneObject.CompareTag(Tags.Player))
        {
            return;
        }
        _jumping = true;
        StartRoutine(Jump(other));
    }

    public void ActivateNext() => ChainLink.ActivateNext(this);

    private IEnumerator<Wait> Jump(Collider player)
    {
        ScreenFader? fader = LM?.hudPopupManager?.fader;
        fader?.FadeIn(FadeSeconds);
        yield return Wait.Seconds(HalfWait);
        if (!player.IsDestroyed && TargetLocation != null)
        {
            Transform moved = player.SceneObject.Transform;
            moved.Position = TargetLocation.Position;
            moved.Rotation = TargetLocation.Rotation;
        }
        Swap();
        yield return Wait.Seconds(HalfWait);
        ActivateNext();
        fader?.FadeOut(FadeSeconds);
        _jumping = false;
    }

    private void Swap()
    {
        if (NewEnv == null || OldEnv == null)
        {
            return;
        }
        if (!NewEnv.ActiveInHierarchy && OldEnv.ActiveSelf)
        {
            NewEnv.SetActive(true);
            OldEnv.SetActive(false);
        }
        else if (NewEnv.ActiveInHierarchy && !OldEnv.ActiveSelf)
        {
            NewEnv.SetActive(false);
            OldEnv.SetActive(true);
        }
    }
}
