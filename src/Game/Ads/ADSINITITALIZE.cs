using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Ads;

/// <summary>Some scenes carry it; it does nothing.</summary>
public class ADSINITITALIZE : Component
{
}
