/*
 * Checks the arithmetic that turns anchors, sizes, scales and margins into screen rectangles,
 * along with image fill and draw order. Most tests set the window size if it matters, build a
 * canvas with UiScene, run a frame so the layout is computed, and compare pixel rectangles.
 * Anchored positions count y upwards while screen rectangles count it downwards from the top, so
 * signs flip between input and expectation. AssertRect does the comparison with a small tolerance.
 */
using System.Numerics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The scale is the geometric mean of the two ratios to 1280x720. For 800x600 that is
    /// sqrt(0.625 * 0.8333) = 0.7217, so the 200-wide box becomes 144.34 wide and starts at 400 -
    /// 72.17 = 327.83.
    /// </summary>
    [Theory]
    // window, expected pixels per unit (width and height blended by their logs), a centred 200x100 box
    [InlineData(1280, 720, 1.0f, 540f, 310f, 200f, 100f)]
    [InlineData(1920, 1080, 1.5f, 810f, 465f, 300f, 150f)]
    [InlineData(800, 600, 0.7217f, 327.83f, 263.92f, 144.34f, 72.17f)]
    public void A_canvas_scales_its_reference_layout_to_the_window(int width, int height, float scale, float x, float y, float w, float h)
    {
        using var host = UiScene.Host();
        host.Game.Screen.SetSize(width, height);
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        Image box = UiScene.Panel(canvas, "Box", Vector2.Zero, new Vector2(200, 100));
        host.Frame();

        Assert.Equal(scale, canvas.GetComponent<Canvas>()!.ScaleFactor, 3);
        AssertRect(new ScreenRect(x, y, w, h), box.ScreenRect);
        // The canvas' own rectangle covers the window in pixels, whatever the scale is.
        AssertRect(new ScreenRect(0, 0, width, height), canvas.GetComponent<RectTransform>()!.ScreenRect);
    }

    /// <summary>
    /// The wanted scale is the window's scale times the interface size, capped by the smaller of
    /// width / fit x and height / fit y. At 1920x1080 it is 1.5 * 1.3 = 1.95, capped to 1080 / 620
    /// = 1.7419. In the last row the cap would be 1024 / 1280 = 0.8, below the window's own 0.9238,
    /// so 0.9238 stands.
    /// </summary>
    [Theory]
    // window, the player's interface size, the canvas' fit (0: none) -> pixels per unit
    [InlineData(1280, 720, 1.5f, 0f, 0f, 1.5f)]
    [InlineData(1280, 720, 1.5f, 1100f, 620f, 1.1613f)]   // grows only until 620 units of height are left
    [InlineData(1920, 1080, 1.3f, 1100f, 620f, 1.7419f)]
    [InlineData(1280, 720, 0.85f, 1100f, 620f, 0.85f)]     // a smaller interface is never held back
    [InlineData(1024, 768, 1.5f, 1280f, 720f, 0.9238f)]    // nor cut below the window's own scale
    public void A_canvas_with_a_fit_grows_with_the_interface_size_only_while_the_fit_stays_in_view(int width, int height, float interfaceScale, float fitX, float fitY, float expected)
    {
        using var host = UiScene.Host();
        host.Game.Screen.SetSize(width, height);
        host.Game.Window.Request(false, width, height, true, true, interfaceScale);
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        canvas.GetComponent<Canvas>()!.FitUnits = new Vector2(fitX, fitY);
        host.Frame();
        Assert.Equal(expected, canvas.GetComponent<Canvas>()!.ScaleFactor, 3);
    }

    /// <summary>
    /// Bottom-right row: the right edge is 1280 - 10 and the width 80, so x = 1190; the bottom edge
    /// is 720 - 10 and the height 40, so y = 670. With stretched anchors the size is added to the
    /// parent's: 1280 - 40 = 1240. The last row's centre is 360 + 1111.762 down, and half the
    /// height less gives 1321.762.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle in a 1280x720 window
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -20f, 100f, 50f, 20f, 20f, 100f, 50f)] // top-left corner, inset
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 80f, 40f, 1190f, 670f, 80f, 40f)] // bottom-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1240f, 700f)] // stretched with margins
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 60f, 0f, 0f, 1280f, 60f)] // top bar
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, -1111.762f, 400f, 300f, 440f, 1321.762f, 400f, 300f)] // slid off below
    public void Anchors_place_a_rectangle_in_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        RectTransform r = UiScene.Rect(canvas, "R", Vector2.Zero, Vector2.Zero);
        r.AnchorMin = new Vector2(minX, minY);
        r.AnchorMax = new Vector2(maxX, maxY);
        r.Pivot = new Vector2(pivotX, pivotY);
        r.AnchoredPosition = new Vector2(posX, posY);
        r.SizeDelta = new Vector2(sizeX, sizeY);
        host.Frame();

        AssertRect(new ScreenRect(x, y, w, h), r.ScreenRect);
    }

    /// <summary>
    /// The margin is taken off both sides: x = 280 + 34 = 314 and width = 720 - 68 = 652. At
    /// 1920x1080 the scale of 1.5 turns 34 into 51, so x = 420 + 51 = 471. A margin of 500 exceeds
    /// half of 720, and the rectangle collapses to its centre instead of getting a negative width.
    /// </summary>
    [Theory]
    // window, margin (x, y) -> where a centred 720x260 text is laid out
    [InlineData(1280, 720, 34f, 22f, 314f, 252f, 652f, 216f)]
    [InlineData(1920, 1080, 34f, 22f, 471f, 378f, 978f, 324f)] // the margin scales with the canvas
    [InlineData(1280, 720, 500f, 200f, 640f, 360f, 0f, 0f)] // more than half the rect leaves nothing, never less
    [InlineData(1280, 720, 0f, 0f, 280f, 230f, 720f, 260f)]
    public void A_text_is_laid_out_inside_its_margin(int width, int height, float mx, float my, float x, float y, float w, float h)
    {
        using var host = UiScene.Host();
        host.Game.Screen.SetSize(width, height);
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        RectTransform r = UiScene.Rect(canvas, "Words", Vector2.Zero, new Vector2(720, 260));
        Text text = r.SceneObject.AddComponent<Text>();
        text.Margin = new Vector2(mx, my);
        host.Frame();

        AssertRect(new ScreenRect(x, y, w, h), text.TextRect);
    }

    [Fact]
    public void Children_follow_their_parents_position_and_scale()
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        RectTransform panel = UiScene.Rect(canvas, "Panel", new Vector2(100, 0), new Vector2(400, 200));
        RectTransform child = UiScene.Rect(panel.SceneObject, "Child", new Vector2(0, 50), new Vector2(100, 20));
        // Anchor and pivot both move to the top-left corner, so the (10, -10) below is an inset
        // from the panel's corner and replaces the position given at creation.
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.Pivot = new Vector2(0, 1);
        child.AnchoredPosition = new Vector2(10, -10);
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        host.Frame();

        // The panel is 200x100 around (740, 360); its top-left is (640, 310); the child is inset 5 px and half size.
        AssertRect(new ScreenRect(640, 310, 200, 100), panel.ScreenRect);
        AssertRect(new ScreenRect(645, 315, 50, 10), child.ScreenRect);

        // A zero scale has to give the child a plain zero width. A NaN from the layout would fail
        // the comparison.
        panel.LocalScale = Vector3.Zero;
        host.Frame();
        Assert.Equal(0f, child.ScreenRect.Width);
    }

    [Fact]
    public void Setting_the_screen_position_moves_the_anchored_position()
    {
        using var host = UiScene.Host();
        host.Game.Screen.SetSize(1920, 1080);
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        RectTransform panel = UiScene.Rect(canvas, "Panel", new Vector2(-200, 0), new Vector2(400, 300));
        RectTransform item = UiScene.Rect(panel.SceneObject, "Item", Vector2.Zero, new Vector2(50, 50));
        host.Frame();

        // The target is in window pixels, but the item stores an offset in canvas units from its
        // parent. The panel's centre is at (660, 540) and the scale is 1.5, so (300, 900) is 240
        // units left and 240 down.
        item.ScreenPosition = new Vector2(300, 900);
        // Another layout pass runs before the checks, so the position has to survive being
        // computed again from the stored offset.
        host.Frame();

        Assert.Equal(300f, item.ScreenRect.Center.X, 2);
        Assert.Equal(900f, item.ScreenRect.Center.Y, 2);
        Assert.Equal(new Vector2(300, 900), item.ScreenPosition);
    }

    /// <summary>
    /// NaN becomes 0. An ordinary Math.Clamp would let it through, since comparisons with NaN are
    /// false.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        // No scene or frame is involved; the clamped value can be read back as soon as it is set.
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// The bar covers (100, 100) to (200, 140) and half of it is shown. Origin 0 is the left or the
    /// bottom, origin 1 the right or the top, so a vertical fill from the bottom starts at y = 120.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100f, 100f, 50f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 150f, 100f, 50f, 40f)]
    [InlineData(FillMethod.Vertical, 0, 100f, 120f, 100f, 20f)]
    [InlineData(FillMethod.Vertical, 1, 100f, 100f, 100f, 20f)]
    public void A_filled_image_shows_the_filled_part_from_its_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        using var host = UiScene.Host();
        SceneObject canvas = UiScene.Canvas(host.Game, "Canvas");
        Image bar = UiScene.Panel(canvas, "Bar", Vector2.Zero, new Vector2(100, 40));
        RectTransform r = bar.GetComponent<RectTransform>()!;
        r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
        r.Pivot = new Vector2(0, 1);
        r.AnchoredPosition = new Vector2(100, -100);
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = 0.5f;
        host.Frame();

        AssertRect(new ScreenRect(x, y, w, h), bar.FilledRect);
    }

    [Fact]
    public void Draw_order_is_canvas_order_then_hierarchy()
    {
        using var host = UiScene.Host();
        // The canvases are created in a different order from their sorting numbers, so creation
        // order alone could not give the expected list.
        SceneObject top = UiScene.Canvas(host.Game, "Top", sortingOrder: 10);
        SceneObject bottom = UiScene.Canvas(host.Game, "Bottom", sortingOrder: -1);
        SceneObject middle = UiScene.Canvas(host.Game, "Middle", sortingOrder: 0);
        UiScene.Panel(top, "T", Vector2.Zero, Vector2.One);
        Image a = UiScene.Panel(middle, "A", Vector2.Zero, Vector2.One);
        UiScene.Panel(a.SceneObject, "A1", Vector2.Zero, Vector2.One);
        UiScene.Panel(middle, "B", Vector2.Zero, Vector2.One);
        UiScene.Panel(bottom, "Z", Vector2.Zero, Vector2.One).Enabled = false;
        UiScene.Panel(bottom, "Y", Vector2.Zero, Vector2.One);
        host.Frame();

        IReadOnlyList<Graphic> order = host.Game.GetSystem<CanvasSystem>().DrawOrder;
        // A parent comes before its child and the child before the parent's next sibling: A, A1,
        // B. The disabled Z is left out.
        Assert.Equal(new[] { "Y", "A", "A1", "B", "T" }, order.Select(g => g.Name));
    }

    /// <summary>
    /// Compares to one decimal, because expectations such as 327.83 are rounded and the layout
    /// works in floats.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 1);
        Assert.Equal(expected.Y, actual.Y, 1);
        Assert.Equal(expected.Width, actual.Width, 1);
        Assert.Equal(expected.Height, actual.Height, 1);
    }
}
