/*
 * Checks where a layout group puts its children when stacking them in a column, a row or a grid.
 * The scene is built by hand inside a load callback with a group that fills the canvas, and one
 * frame runs the layout. The visible children's screen corners are then compared with the expected
 * pairs.
 */
using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// Column: the first child starts at y 20, the next at 20 + 50 + 5 = 75, the last at 75 + 30 +
    /// 5 = 110. Row: x goes 10, 10 + 100 + 5 = 115, 115 + 30 + 5 = 150. Grid uses the 60-unit cell
    /// instead of the child's size: 10 + 60 + 5 = 75, then wraps to y 20 + 60 + 5 = 85.
    /// </summary>
    [Theory]
    // direction, columns; expected top-left corners (x, y down) of the three children, in 1280x720 pixels
    [InlineData(LayoutDirection.Column, 0, new[] { 10f, 20f, 10f, 75f, 10f, 110f })]
    [InlineData(LayoutDirection.Row, 0, new[] { 10f, 20f, 115f, 20f, 150f, 20f })]
    [InlineData(LayoutDirection.Grid, 2, new[] { 10f, 20f, 75f, 20f, 10f, 85f })]
    public void Children_are_placed_from_the_top_left_inside_the_padding_with_spacing(LayoutDirection direction, int columns, float[] corners)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Layout", () =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            var group = new SceneObject("Group");
            group.SetParent(canvas);
            RectTransform g = group.AddComponent<RectTransform>();
            // Stretched over the whole canvas with no margin, so the padding is measured from the
            // window's corner.
            g.AnchorMin = Vector2.Zero;
            g.AnchorMax = Vector2.One;
            g.SizeDelta = Vector2.Zero;
            LayoutGroup layout = group.AddComponent<LayoutGroup>();
            layout.Direction = direction;
            layout.Spacing = 5;
            layout.Padding = new Vector4(10, 20, 10, 20);
            layout.CellSize = new Vector2(60, 60);
            layout.Columns = columns;
            var sizes = new[] { new Vector2(100, 50), new Vector2(50, 80), new Vector2(30, 30) };
            for (int i = 0; i < 4; i++)
            {
                var child = new SceneObject("Child " + i);
                child.SetParent(group);
                // Children 2 and 3 share the 30x30 size; child 1, at 50x80, would push the later
                // ones visibly if it were counted.
                child.AddComponent<RectTransform>().SizeDelta = sizes[Math.Min(i, 2)];
                if (i == 1)
                {
                    child.SetActive(false);   // an inactive child takes no place
                }
            }
            return new[] { canvas };
        });
        host.Frame();
        // Child 1 is inactive, so the three corner pairs belong to children 0, 2 and 3.
        int[] placed = { 0, 2, 3 };
        for (int k = 0; k < 3; k++)
        {
            ScreenRect r = host.Game.FindByPath("Canvas/Group/Child " + placed[k])!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.Equal((corners[2 * k], corners[2 * k + 1]), (MathF.Round(r.X), MathF.Round(r.Y)));
        }
    }
}
