using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Behaviours;

/// <summary>Marks a title screen's canvas; it has no behaviour of its own.</summary>
public class TitleCanvasC : Component
{
}
