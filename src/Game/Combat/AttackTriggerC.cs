using Wildpath.Game.Mission;
using Wildpath.Game.World;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>
/// The player's combat component. Only the settings that the status and movement components read
/// live here so far; the combo, guard and skills join them.
/// </summary>
public class AttackTriggerC : Component
{
    /// <summary>The player's layer; it never collides with <see cref="PassThroughLayer"/>.</summary>
    public const int PlayerLayer = 10;
    public const int PassThroughLayer = 11;

    /// <summary>The level controller; found before the first frame. Its HUD shows the player's health.</summary>
    public LevelManager? levelManager;

    /// <summary>The model that carries the clip animation or the animator; the own object when unset.</summary>
    public SceneObject? mainModel;

    /// <summary>The model is driven by an animator.</summary>
    public bool useMecanim;

    /// <summary>Jumping and attacks come from the HUD's buttons.</summary>
    public bool mobileMode;

    /// <summary>Knock-back is running; mirrored by the player's animation bridge.</summary>
    public bool flinch;

    /// <summary>A combo step or skill hit is active; mirrored by the player's animation bridge.</summary>
    public bool onAttacking;

    /// <summary>The player's status, found on creation.</summary>
    [RuntimeState] public StatusC? stat;

    protected override void Created()
    {
        mainModel ??= SceneObject;
        stat = GetComponent<StatusC>();
        GlobalConditionC.mainPlayer = SceneObject;
        if (stat != null)
        {
            stat.mainModel = mainModel;
        }
        if (mainModel.GetComponent<Animator>() != null)
        {
            useMecanim = true;
        }
        if (stat != null)
        {
            stat.useMecanim = useMecanim;
        }
        SceneObject.Tag = Tags.Player;
        SceneObject.Layer = PlayerLayer;
        Game.Physics.IgnoreLayerCollision(PlayerLayer, PassThroughLayer);
    }

    protected override void BeforeFirstFrame()
    {
        levelManager = LevelManager.Find(Game);
    }
}
