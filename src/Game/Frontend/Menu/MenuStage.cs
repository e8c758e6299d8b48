using System.Numerics;
using Wildpath.Game.Assets.Animals;
using Wildpath.Game.Frontend.Outfits;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Menu;

/// <summary>
/// The menu's glade: shows the animal the player chose (the saved "Player": 1 the male, anything else the
/// female) and turns it slowly so its coat can be seen from every side.
/// </summary>
public class MenuStage : Component
{
    public SceneObject? Male;
    public SceneObject? Female;
    /// <summary>Degrees a second.</summary>
    public float TurnSpeed = 12f;

    protected override void BeforeFirstFrame()
    {
        // Both animals start active, so both are grown and dressed; the stage then keeps the chosen one.
        bool isMale = ChosenAnimal.Of(Game) == AnimalGender.Male;
        Male?.SetActive(isMale);
        Female?.SetActive(!isMale);
    }

    protected override void Tick()
    {
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnSpeed * MathF.PI / 180f * Clock.Delta);
    }
}
