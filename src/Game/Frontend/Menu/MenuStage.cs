using System.Numerics;
using Wildpath.Game.Assets.Animals;
using Wildpath.Game.Frontend.Outfits;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Menu;

/// <summary>
/// The menu's glade: shows the animal the player chose (the saved "Player": 1 the male, anything else the
/// female) and turns it slowly so its coat can be seen from every side. While the dressing panel stands
/// at the right of the screen, the animal steps aside to the left so its hat and coat stay in view.
/// </summary>
public class MenuStage : Component
{
    public SceneObject? Male;
    public SceneObject? Female;
    /// <summary>Degrees a second.</summary>
    public float TurnSpeed = 12f;
    /// <summary>The panel that covers the right of the screen while the animal is dressed.</summary>
    public SceneObject? Dressing;
    /// <summary>How far the stage moves aside (along its X) while <see cref="Dressing"/> shows.</summary>
    public float AsideX = -1.5f;
    /// <summary>Metres a second of that move.</summary>
    public float SlideSpeed = 4f;

    private float _homeX;

    protected override void BeforeFirstFrame()
    {
        // Both animals start active, so both are grown and dressed; the stage then keeps the chosen one.
        bool isMale = ChosenAnimal.Of(Game) == AnimalGender.Male;
        Male?.SetActive(isMale);
        Female?.SetActive(!isMale);
        _homeX = Transform.LocalPosition.X;
    }

    protected override void Tick()
    {
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnSpeed * MathF.PI / 180f * Clock.Delta);
        float target = Dressing is { ActiveInHierarchy: true } ? _homeX + AsideX : _homeX;
        Vector3 at = Transform.LocalPosition;
        if (at.X != target)
        {
            float step = SlideSpeed * Clock.RealDelta;
            at.X = MathF.Abs(target - at.X) <= step ? target : at.X + MathF.Sign(target - at.X) * step;
            Transform.LocalPosition = at;
        }
    }
}
