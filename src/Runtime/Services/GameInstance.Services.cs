using Wildpath.Runtime.Services;

namespace Wildpath.Runtime;

public sealed partial class GameInstance
{
    /// <summary>Opens web addresses in the platform's browser.</summary>
    public AddressOpener Addresses => GetSystem<AddressOpener>();

    /// <summary>The system clipboard (recorded only, unless the host connects the platform's).</summary>
    public Clipboard Clipboard { get; } = new();
}
