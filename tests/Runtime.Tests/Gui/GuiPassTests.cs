/*
 * Checks the immediate-mode GUI pass: what components draw, in which order, and how a button turns
 * pointer input into a click. Small components draw from DrawGui, and the tests read the commands
 * recorded in the GuiSystem's Gui after a frame. That list is rebuilt for each frame, so it shows
 * the latest pass alone. Button tests feed a pointer state and step frames between press, move and
 * release, as the click depends on what earlier frames saw.
 */
using System.Numerics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Tests.UI;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Tests.GuiPass;

public class GuiPassTests
{
    private sealed class StatusPanel : Component
    {
        public Texture Frame = new("frame", 4, 4);
        public int Health = 50;
        /// <summary>
        /// Counts the calls to DrawGui, which shows that an enabled component is drawn once a frame
        /// and a disabled one not at all.
        /// </summary>
        public int Draws;

        protected internal override void DrawGui(Gui gui)
        {
            Draws++;
            gui.DrawTexture(new ScreenRect(20, 20, 310, 115), Frame);
            gui.Label(new ScreenRect(152, 48, 160, 19), Health + "/200");
        }
    }

    private sealed class Prompt : Component
    {
        public int Clicks;

        protected internal override void DrawGui(Gui gui)
        {
            // Depth and colour apply to this component's own commands. The panel drawn after it
            // must still come out white.
            gui.Depth = -100;
            gui.Color = new Color(1, 1, 1, 0.5f);
            gui.Box(new ScreenRect(gui.ScreenWidth / 2 - 130, gui.ScreenHeight - 180, 260, 80), "[E] Talk");
            // A null texture is accepted and records nothing, which is why the expected list has
            // no command for it.
            gui.DrawTexture(new ScreenRect(0, 0, 8, 8), (Texture?)null);
            if (gui.Button(new ScreenRect(10, 10, 100, 40), "Close"))
            {
                Clicks++;
            }
        }
    }

    /// <summary>
    /// Passes the same GuiText object each frame, so the label has to follow its contents and not
    /// the object's identity.
    /// </summary>
    private sealed class BufferedLabel : Component
    {
        public readonly GuiText Text = new();

        protected internal override void DrawGui(Gui gui) => gui.Label(new ScreenRect(0, 0, 100, 20), Text);
    }

    /// <summary>
    /// int.MinValue is the awkward case, as its positive counterpart does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, 100, "0/100")]
    [InlineData(-5, 7, "-5/7")]
    [InlineData(int.MinValue, int.MaxValue, "-2147483648/2147483647")]
    [InlineData(123456789, 987654321, "123456789/987654321")]
    public void A_label_from_a_reused_buffer_draws_what_the_buffer_holds_now(int value, int maximum, string expected)
    {
        using var host = UiScene.Host();
        BufferedLabel label = host.Game.CreateObject("hud").AddComponent<BufferedLabel>();
        Gui gui = host.Game.GetSystem<GuiSystem>().Gui;
        // Longer than the buffer's first size, so it has to grow and keep what it held.
        label.Text.Append("a long first text that does not fit");
        host.Frame();
        Assert.Equal("a long first text that does not fit", gui.Commands.Single().TextSpan.ToString());

        label.Text.Clear().Append(value).Append("/").Append(maximum);
        host.Frame();

        GuiCommand drawn = gui.Commands.Single();
        Assert.Equal(expected, drawn.TextSpan.ToString());
        // The string form must match too, so text kept from the longer first label would be caught
        // here.
        Assert.Equal(expected, drawn.Text);
    }

    [Fact]
    public void The_pass_records_each_frame_in_creation_order_with_lower_depth_in_front()
    {
        using var host = UiScene.Host();
        SceneObject a = host.Game.CreateObject("player");
        Prompt prompt = a.AddComponent<Prompt>();
        StatusPanel panel = host.Game.CreateObject("hud").AddComponent<StatusPanel>();
        var disabled = host.Game.CreateObject("off").AddComponent<StatusPanel>();
        disabled.Enabled = false;
        Gui gui = host.Game.GetSystem<GuiSystem>().Gui;

        // Three frames run, yet just four commands are expected below, so earlier frames' commands
        // must be gone.
        host.Frames(3);

        Assert.Equal(3, panel.Draws);
        Assert.Equal(0, disabled.Draws);
        // The prompt was recorded first but at depth -100 it is drawn last, on top.
        Assert.Equal(
            new[] { "Texture@20,20 ", "Label@152,48 50/200", "Box@510,540 [E] Talk", "Button@10,10 Close" },
            gui.Commands.Select(c => $"{c.Kind}@{c.Rect.X},{c.Rect.Y} {c.Text}"));
        // Index 2 is the prompt's box, which carries the half-transparent colour set in its
        // DrawGui.
        Assert.Equal(0.5f, gui.Commands[2].Color.A);
        Assert.Equal(Color.White, gui.Commands[0].Color);
        Assert.Same(panel.Frame, gui.Commands[0].Texture);

        panel.Health = 40;
        prompt.Enabled = false;
        host.Frame();
        // Trim removes the space left behind by a texture command, which has no text. The new
        // health shows at once because the label is built anew in each pass.
        Assert.Equal(new[] { "Texture", "Label 40/200" }, gui.Commands.Select(c => (c.Kind + " " + c.Text).Trim()));
    }

    /// <summary>
    /// The button covers x 10 to 110 and y 10 to 50, so (50, 30) and (60, 20) are inside it and
    /// (300, 300) is outside.
    /// </summary>
    [Theory]
    [InlineData(50f, 30f, 60f, 20f, 1)]   // press and release inside
    [InlineData(50f, 30f, 300f, 300f, 0)] // released outside
    [InlineData(300f, 300f, 50f, 30f, 0)] // pressed outside
    public void A_gui_button_reports_a_click_once(float pressX, float pressY, float releaseX, float releaseY, int expected)
    {
        using var host = UiScene.Host();
        Prompt prompt = host.Game.CreateObject("player").AddComponent<Prompt>();
        UiInputState input = UiScene.Input(host.Game);
        host.Frame();

        input.Press(new Vector2(pressX, pressY));
        host.Frame();
        // Pressing alone is no click, even inside the button; the release decides.
        Assert.Equal(0, prompt.Clicks);
        input.MovePointer(new Vector2(releaseX, releaseY));
        host.Frame();
        input.Release();
        // Extra frames after the release would expose a click that is reported again in each pass.
        host.Frames(3);

        Assert.Equal(expected, prompt.Clicks);
    }
}
