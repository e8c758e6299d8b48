using Wildpath.Game.Ads;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Ads;

/// <summary>What a player does with a house advert on the screen.</summary>
public static class AdvertPlayer
{
    public const string Close = "HouseAdvert/Panel/Close";

    public static HouseAdvertView? Showing(HeadlessHost host) =>
        host.Game.FindByPath("HouseAdvert") is { IsDestroyed: false } o ? o.GetComponent<HouseAdvertView>() : null;

    /// <summary>Waits until the advert may be closed, closes it and lets the game go on.</summary>
    public static void CloseInterstitial(HeadlessHost host)
    {
        HouseAdvertView view = Showing(host) ?? throw new InvalidOperationException("no advert is showing");
        Assert.Equal(HouseAdvertKind.Interstitial, view.Kind);
        Assert.True(host.RunUntil(() => view.Elapsed >= HouseAdvertView.InterstitialCloseSeconds, 5));
        host.ClickPath(Close);
        host.Frame();
        Assert.Null(Showing(host));
    }
}
