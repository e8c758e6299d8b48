using Wildpath.Runtime.Navigation;

namespace Wildpath.Runtime;

public sealed partial class GameInstance
{
    /// <summary>The walkable grid of the current scene and path queries on it.</summary>
    public NavigationSystem Navigation => GetSystem<NavigationSystem>();
}
