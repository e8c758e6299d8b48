using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Menu;

/// <summary>Carried by some menu pop-ups; it does nothing.</summary>
public class opennextpupup : Component
{
}
