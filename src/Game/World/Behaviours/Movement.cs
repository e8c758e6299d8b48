using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.World.Behaviours;

/// <summary>Kept for the scenes that carry it; the player's movement is <see cref="Game.Movement.PlayerInputControllerC"/>.</summary>
public class Movement : Component
{
    public float speed = 5f;
    public OnScreenStick? moveJoy;
}
