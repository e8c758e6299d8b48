using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Menu;

/// <summary>
/// The menu's glade: shows the animal the player chose (the saved "Player": 1 the male, anything else the
/// female) and turns it slowly so its coat can be seen from every side.
/// </summary>
public class MenuStage : Component
{
    public SceneObject? male;
    public SceneObject? female;
    /// <summary>Degrees a second.</summary>
    public float turnSpeed = 12f;

    protected override void BeforeFirstFrame()
    {
        bool isMale = Game.Prefs.GetInt("Player") == 1;
        (isMale ? male : female)?.SetActive(true);
    }

    protected override void Tick()
    {
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnSpeed * MathF.PI / 180f * Clock.Delta);
    }
}
