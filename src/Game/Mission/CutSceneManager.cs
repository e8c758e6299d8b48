using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission;

/// <summary>Held by the level root beside the level controller; it has no behaviour of its own.</summary>
public class CutSceneManager : Component
{
}
