using Wildpath.Game.Frontend.Settings;
using Wildpath.Runtime.Hosting;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Wildpath.Game.Tests;

/// <summary>A headless Wildpath game on the repo's content files, for play-session tests.</summary>
public static class GameHost
{
    /// <param name="interstitials">
    /// Adverts between screens stand over the game until closed; sessions about something else play as a
    /// player who turned them off in the settings. The advert tests turn them on.
    /// </param>
    public static HeadlessHost Create(float frameTime = 1f / 60f, bool interstitials = false)
    {
        var host = new HeadlessHost(o =>
        {
            o.LogToFile = false;
            // Tests read the tracing lines too.
            o.LogLevel = Runtime.Diagnostics.LogLevel.Debug;
        }, frameTime, WildpathGame.Create);
        if (!interstitials)
        {
            PlayerSettings.Of(host.Game).SetInterstitials(false);
        }
        return host;
    }
}
