using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime;

public sealed partial class GameInstance
{
    /// <summary>The live cameras, lights, renderers and effects the desktop draws.</summary>
    public RenderWorld Rendering => GetSystem<RenderWorld>();
}
