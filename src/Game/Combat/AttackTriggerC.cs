using Wildpath.Game.Mission;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>
/// The player's combat component. Only the settings that the status and movement components read
/// live here so far; the combo, guard and skills join them.
/// </summary>
public partial class AttackTriggerC : Component
{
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

    protected override void BeforeFirstFrame()
    {
        levelManager = Game.FindWithTag("LevelManager")?.GetComponent<LevelManager>();
    }
}
