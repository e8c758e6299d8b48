using Wildpath.Runtime.Services;

namespace Wildpath.Runtime;

public sealed partial class GameInstance
{
    /// <summary>Opens web addresses in the platform's browser.</summary>
    public AddressOpener Addresses => GetSystem<AddressOpener>();

    /// <summary>What the game asks of its window (whole screen, size, sync, interface size).</summary>
    public WindowRequests Window { get; } = new();

    /// <summary>The system clipboard (recorded only, unless the host connects the platform's).</summary>
    public Clipboard Clipboard { get; } = new();
}
