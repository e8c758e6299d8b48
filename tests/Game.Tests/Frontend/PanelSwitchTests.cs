/*
 * Builds a throwaway canvas of buttons and panels and clicks the buttons by path, so the menu
 * switches run through the real press route. Screen loads the scene and hands the test's callback
 * two local makers, one for buttons and one for panels. The callback adds the component under
 * test, fills its fields and binds its methods to buttons. The tests then click, let game time
 * pass and read ActiveSelf and the log.
 */
using System.Numerics;
using Wildpath.Game.Frontend.Menu;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Frontend;

/// <summary>The menu's small panel switches, each pressed through a button of a small screen.</summary>
public class PanelSwitchTests
{
    /// <summary>
    /// The build callback runs while the scene loads, so the component variables a test captures
    /// are set by the time this returns. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Screen(Action<SceneObject, Func<string, Action, Button>, Func<string, bool, SceneObject>> build)
    {
        HeadlessHost host = GameHost.Create();
        host.LoadScene("Switches", () =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            int buttons = 0;
            Button MakeButton(string name, Action press)
            {
                var o = new SceneObject(name);
                o.SetParent(canvas);
                RectTransform r = o.AddComponent<RectTransform>();
                r.SizeDelta = new Vector2(100, 40);
                // Buttons are 100 wide and placed 120 apart, at x -500, -380, -260 and so on, so
                // that a click on one cannot land on its neighbour.
                r.AnchoredPosition = new Vector2(-500 + 120 * buttons++, 300);
                o.AddComponent<Image>();
                Button b = o.AddComponent<Button>();
                b.OnClick.AddListener(press);
                return b;
            }
            SceneObject MakePanel(string name, bool active)
            {
                var o = new SceneObject(name);
                o.SetParent(canvas);
                o.SetActive(active);
                return o;
            }
            build(canvas, MakeButton, MakePanel);
            return new[] { canvas };
        });
        host.Frame();
        return host;
    }

    [Fact]
    public void Each_back_press_shows_the_object_for_five_seconds_after_its_own_press()
    {
        // Assigned inside the callback; the button lambdas read it only when pressed, which is
        // after the scene has loaded.
        panalmenu? menu = null;
        using HeadlessHost host = Screen((canvas, button, panel) =>
        {
            menu = canvas.AddComponent<panalmenu>();
            menu.Panel = panel("Panel", false);
            menu.Back = panel("Back", false);
            button("Open", () => menu.panel());
            button("Back press", () => menu.back());
        });
        host.ClickPath("Canvas/Open");
        Assert.True(menu!.Panel!.ActiveSelf);
        Assert.Contains("panel selected", host.Log.Lines);
        host.ClickPath("Canvas/Back press");
        host.Seconds(3);
        host.ClickPath("Canvas/Back press");
        // Now 5.1 seconds after the first press but only 2.1 after the second. A timer restarted
        // by the second press would keep the object shown until second 8, and the next assertion
        // would fail.
        host.Seconds(2.1);
        Assert.False(menu.Back!.ActiveSelf);   // the first press's five seconds are up
        host.ClickPath("Canvas/Back press");
        Assert.True(menu.Back.ActiveSelf);
    }

    [Fact]
    public void Offcanvas_hides_one_part_and_shows_the_other_and_back_returns_hiding_five()
    {
        offcanvas? tabs = null;
        back? home = null;
        using HeadlessHost host = Screen((canvas, button, panel) =>
        {
            tabs = canvas.AddComponent<offcanvas>();
            tabs.Uishop = panel("Outfits", true);
            tabs.Ushop = panel("Pets", false);
            home = canvas.AddComponent<back>();
            home.Back1 = panel("Home", false);
            // The same two objects are shared with the tabs, so the back press has to hide the
            // pets panel that an earlier click showed.
            home.Panel1 = tabs.Uishop;
            home.Panel2 = tabs.Ushop;
            home.Panel3 = panel("Three", true);
            button("Hide outfits", () => tabs.uishop());
            button("Show pets", () => tabs.ushop());
            button("Back", () => home.back1());
        });
        host.ClickPath("Canvas/Hide outfits");
        host.ClickPath("Canvas/Show pets");
        Assert.Equal((false, true), (tabs!.Uishop!.ActiveSelf, tabs.Ushop!.ActiveSelf));
        host.ClickPath("Canvas/Back");
        Assert.Equal((true, false, false, false), (home!.Back1!.ActiveSelf, home.Panel1!.ActiveSelf, home.Panel2!.ActiveSelf, home.Panel3!.ActiveSelf));
        // Three clicks on three different methods, one equal line from each.
        Assert.Equal(3, host.Log.Lines.Count(l => l == "panel selected"));
    }
}
