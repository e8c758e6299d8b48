/*
 * Covers three separate parts of the selection screens. The tab test drives the real menu by
 * clicks and samples the slide at chosen times. The panel test calls the five methods of a
 * hand-built screen directly, and the car test moves a tagged character in and out of a trigger
 * volume. In all three, the expected state is a row of flags with at most one true, compared with
 * the objects' ActiveSelf.
 */
using System.Numerics;
using Wildpath.Game.Frontend.Outfits;
using Wildpath.Game.Frontend.Shops;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Frontend;

/// <summary>The selection screen's tabs and panels, and the shop's purchase prompts.</summary>
public class SelectionScreenTests
{
    private const string His = "Menu/Canvas/CharacterSelection/His outfits/";

    [Fact]
    public void A_tab_slides_the_lists_out_and_a_quarter_second_later_back_with_only_its_own_list()
    {
        using var host = GameHost.Create();
        host.Game.Screen.SetSize(1280, 720);
        // Saved before the menu loads, so the menu reads it as it is built.
        host.Game.Prefs.SetInt(SavedKeys.Animal, 1);
        host.LoadScene(SceneNames.MainMenu);
        MenuPlayer.CloseDailyWindow(host);
        host.ClickPath("Menu/Canvas/PlayPanel/Animals");
        host.Seconds(1.1);
        SceneObject[] lists = { host.Game.FindByPath(His + "Window/Lists/His hats")!, host.Game.FindByPath(His + "Window/Lists/His masks")!, host.Game.FindByPath(His + "Window/Lists/His coats")! };
        Assert.Equal(new[] { true, false, false }, lists.Select(l => l.ActiveSelf));
        RectTransform area = host.Game.FindByPath(His + "Window/Lists")!.GetComponent<RectTransform>()!;

        host.ClickPath(His + "Tabs/Coat");
        // Sampled before the quarter-second mark: the area has moved left, yet the hats list is
        // still the active one. Switching at the click would fail here.
        host.Seconds(0.2);
        Assert.True(area.AnchoredPosition.X < -100, $"the lists are at {area.AnchoredPosition}");
        Assert.Equal(new[] { true, false, false }, lists.Select(l => l.ActiveSelf));
        // 0.3 seconds after the click, just past the mark, the lists have been exchanged.
        host.Seconds(0.1);
        Assert.Equal(new[] { false, false, true }, lists.Select(l => l.ActiveSelf));
        // At 0.6 seconds the area must rest exactly at its start, with the new list still the only
        // one on.
        host.Seconds(0.3);
        Assert.Equal(Vector2.Zero, area.AnchoredPosition);
        Assert.Equal(new[] { false, false, true }, lists.Select(l => l.ActiveSelf));
    }

    [Fact]
    public void Each_panel_button_shows_its_own_panel_alone_with_its_line()
    {
        using var host = GameHost.Create();
        host.LoadScene("panels", () =>
        {
            var root = new SceneObject("Screen");
            var panels = new SceneObject[5];
            // None of the panels is switched off here, so the first press has to hide the other
            // four itself.
            for (int i = 0; i < 5; i++)
            {
                panels[i] = new SceneObject("Panel" + (i + 1));
                panels[i].SetParent(root, keepWorldPosition: false);
            }
            playerselection p = root.AddComponent<playerselection>();
            (p.Panel1, p.Panel2, p.Panel3, p.Panel4, p.Panel5) = (panels[0], panels[1], panels[2], panels[3], panels[4]);
            return new[] { root };
        });
        playerselection screen = host.Game.FindByPath("Screen")!.GetComponent<playerselection>()!;
        Action[] buttons = { screen.panel1, screen.panel2, screen.panel3, screen.panel4, screen.panel5 };
        // Compared exactly and in button order; the third line has no number.
        string[] lines = { "panel1 selected", "panel2 selected", "panel selected", "panel4 selected", "panel5 selected" };
        for (int i = 0; i < 5; i++)
        {
            buttons[i]();
            Assert.Equal(lines[i], host.LastLogLine());
            SceneObject?[] all = { screen.Panel1, screen.Panel2, screen.Panel3, screen.Panel4, screen.Panel5 };
            // For i = 2 the expected row is false, false, true, false, false. Panels stay as the
            // last press left them, so each round also checks that the previous one is hidden.
            Assert.Equal(Enumerable.Range(0, 5).Select(j => j == i), all.Select(o => o!.ActiveSelf));
        }
    }

    /// <summary>
    /// The tags are matched as written, including the space in "car 2". A prompt of -1 equals no
    /// index, so the "Player" row expects three hidden prompts.
    /// </summary>
    [Theory]
    [InlineData("car1", 0)]
    [InlineData("car 2", 1)]
    [InlineData("car3", 2)]
    [InlineData("Player", -1)]
    public void A_tagged_car_in_the_volume_shows_its_prompt_until_it_leaves(string tag, int prompt)
    {
        using var host = GameHost.Create();
        SceneObject car = null!;
        SceneObject[] prompts = null!;
        host.LoadScene("garage", () =>
        {
            var canvas = new SceneObject("Prompts");
            prompts = new SceneObject[3];
            for (int i = 0; i < 3; i++)
            {
                prompts[i] = new SceneObject("Prompt" + i);
                prompts[i].AddComponent<RectTransform>();
                prompts[i].AddComponent<Image>();
                prompts[i].SetParent(canvas, keepWorldPosition: false);
                prompts[i].SetActive(false);
            }
            var volume = new SceneObject("Volume");
            volume.AddComponent<BoxCollider>().IsTrigger = true;
            // Four units across and centred on the origin, so the volume reaches x = 2 and the car
            // at x = 20 starts well outside.
            volume.GetComponent<BoxCollider>()!.Size = new Vector3(4, 4, 4);
            carbuy buy = volume.AddComponent<carbuy>();
            // The first field takes the object itself and the other two take its Image, but the
            // checks below read the objects' active flags in all three cases.
            buy.car1buy = prompts[0];
            buy.car2buy = prompts[1].GetComponent<Image>();
            buy.car3buy = prompts[2].GetComponent<Image>();
            car = new SceneObject("Car") { Tag = tag };
            car.Transform.LocalPosition = new Vector3(20, 0, 0);
            car.AddComponent<CharacterController>();
            return new[] { canvas, volume, car };
        });
        host.Frames(3);
        Assert.All(prompts, p => Assert.False(p.ActiveSelf));
        // Brings the car to the volume's centre. The frames after the move give the trigger time
        // to notice it, and the same holds for the move back out.
        car.GetComponent<CharacterController>()!.Move(new Vector3(-20, 0, 0));
        host.Frames(5);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == prompt), prompts.Select(p => p.ActiveSelf));
        car.GetComponent<CharacterController>()!.Move(new Vector3(20, 0, 0));
        host.Frames(5);
        Assert.All(prompts, p => Assert.False(p.ActiveSelf));
    }
}
