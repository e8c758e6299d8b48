using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Movement;

/// <summary>
/// Keeps the player's animal pointed the way the player sees and walks. The movement input is read
/// in the player's own frame, so while the player moves its heading follows the camera's: forward on
/// the stick is always away from the camera. The model turns on its own towards the direction it is
/// really walking, so a sidestep or a walk back shows the animal's head, not its flank, leading.
/// </summary>
public class PlayerFacingC : Component
{
    /// <summary>The view the input is read against; the live object tagged "MainCamera" when unset.</summary>
    public Transform? view;

    /// <summary>The model that turns to face the walk; the attack controller's model when unset.</summary>
    public SceneObject? model;

    /// <summary>Degrees per second the player's heading turns towards the view's.</summary>
    public float headingSpeed = 720f;

    /// <summary>Degrees per second the model turns towards the walking direction.</summary>
    public float modelTurnSpeed = 540f;

    // Below this the stick is at rest and nothing turns.
    private const float MinInput = 0.01f;

    private CharacterMotorC? _motor;
    private PlayerInputControllerC? _input;

    protected override void BeforeFirstFrame()
    {
        _motor = GetComponent<CharacterMotorC>();
        _input = GetComponent<PlayerInputControllerC>();
        model ??= GetComponent<AttackTriggerC>()?.mainModel;
        if (model == SceneObject)
        {
            model = null; // turning the player itself would fight the heading
        }
    }

    protected override void LateTick()
    {
        if (_motor == null || Clock.Scale == 0f)
        {
            return;
        }
        float dt = Clock.Delta;
        if (_input is { dodging: true })
        {
            FaceRoll();
            return;
        }
        Vector3 walk = _motor.inputMoveDirection;
        walk.Y = 0f;
        bool moving = walk.LengthSquared() > MinInput * MinInput;
        if (!moving)
        {
            return;
        }
        // The model's world heading is taken before the player turns under it.
        Quaternion modelRotation = model?.Transform.Rotation ?? Quaternion.Identity;
        if (FindView() is { } camera)
        {
            Vector3 forward = camera.Forward;
            forward.Y = 0f;
            if (forward.LengthSquared() > 1e-6f)
            {
                Quaternion heading = Angles.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
                Transform.Rotation = Angles.RotateTowards(Transform.Rotation, heading, headingSpeed * dt);
            }
        }
        if (model != null)
        {
            Quaternion facing = Angles.LookRotation(Vector3.Normalize(walk), Vector3.UnitY);
            model.Transform.Rotation = Angles.RotateTowards(modelRotation, facing, modelTurnSpeed * dt);
        }
    }

    /// <summary>
    /// A roll is a tumble head first, so the model faces the way it rolls from the roll's first frame:
    /// turning on the way would tip it over sideways.
    /// </summary>
    private void FaceRoll()
    {
        Vector3 roll = Transform.TransformDirection(_input!.dir);
        roll.Y = 0f;
        if (model == null || roll.LengthSquared() < 1e-6f)
        {
            return;
        }
        model.Transform.Rotation = Angles.LookRotation(Vector3.Normalize(roll), Vector3.UnitY);
    }

    private Transform? FindView()
    {
        if (view == null || view.SceneObject.IsDestroyed || !view.SceneObject.ActiveInHierarchy)
        {
            view = Game.FindWithTag(Tags.MainCamera)?.Transform;
        }
        return view;
    }
}
