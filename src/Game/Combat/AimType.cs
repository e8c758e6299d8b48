namespace Wildpath.Game.Combat;

/// <summary>How the player aims: <see cref="Raycast"/> draws a crosshair at the middle of the view.</summary>
public enum AimType
{
    Normal = 0,
    Raycast = 1,
}
