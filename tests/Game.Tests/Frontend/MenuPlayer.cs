using System.Numerics;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Frontend;

/// <summary>What a player does on the main menu before the rest: the daily window first, the stars.</summary>
public static class MenuPlayer
{
    public const string DailyWindow = "DailyRewards/Canvas/Modal/Window/";

    /// <summary>Waits for the daily window to slide in over the menu and closes it with its X.</summary>
    public static void CloseDailyWindow(HeadlessHost host)
    {
        // A button still sliding moves away between press and release: wait for it to stand.
        RectTransform modal = host.Game.FindByPath("DailyRewards/Canvas/Modal")!.GetComponent<RectTransform>()!;
        Assert.True(host.RunUntil(() => modal.SceneObject.ActiveInHierarchy && modal.AnchoredPosition == Vector2.Zero, 10),
            "the daily window never came: " + UiClicks.WhyUnreachable(host.Game, DailyWindow + "CloseWindow"));
        host.ClickPath(DailyWindow + "CloseWindow");
        host.Seconds(1.1);
    }

    /// <summary>Clicks the rate-us bar where the given number of stars (of 5) is.</summary>
    public static void GiveStars(HeadlessHost host, int stars)
    {
        const string bar = "Menu/Canvas/RateusPopup/Rating";
        ScreenRect r = host.Game.FindByPath(bar)!.GetComponent<RectTransform>()!.ScreenRect;
        host.Click(new Vector2(r.X + r.Width * (stars - 0.2f) / 5f, r.Y + r.Height * 0.5f));
    }
}
