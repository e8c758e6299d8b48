using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

public enum LayoutDirection
{
    Row,
    Column,
    Grid,
}

/// <summary>
/// Places the active children of its rectangle in a row, a column or a grid, from the top-left corner
/// inside the padding, with spacing between them, each time the interface is laid out. The group owns
/// its children's anchors, pivot and place (and in a grid their size): setting those by hand does nothing.
/// Children keep their own sizes in a row or a column.
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutDirection Direction = LayoutDirection.Column;
    public float Spacing = 10f;
    /// <summary>Left, top, right, bottom, in units.</summary>
    public Vector4 Padding;
    /// <summary>The size of every cell of a grid.</summary>
    public Vector2 CellSize = new(100f, 100f);
    /// <summary>Cells in a grid's row; 0 fits as many as the width takes.</summary>
    public int Columns;

    internal void Arrange(Vector2 size)
    {
        int perRow = Columns > 0
            ? Columns
            : Math.Max(1, (int)((size.X - Padding.X - Padding.Z + Spacing) / Math.Max(1f, CellSize.X + Spacing)));
        float x = Padding.X;
        float y = Padding.Y;
        int placed = 0;
        SceneObject o = SceneObject;
        for (int i = 0; i < o.ChildCount; i++)
        {
            SceneObject child = o.GetChild(i);
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } r)
            {
                continue;
            }
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 1f);
            switch (Direction)
            {
                case LayoutDirection.Row:
                    r.AnchoredPosition = new Vector2(x, -y);
                    x += r.SizeDelta.X + Spacing;
                    break;
                case LayoutDirection.Column:
                    r.AnchoredPosition = new Vector2(x, -y);
                    y += r.SizeDelta.Y + Spacing;
                    break;
                default:
                    r.SizeDelta = CellSize;
                    int col = placed % perRow;
                    int row = placed / perRow;
                    r.AnchoredPosition = new Vector2(Padding.X + col * (CellSize.X + Spacing), -(Padding.Y + row * (CellSize.Y + Spacing)));
                    break;
            }
            placed++;
        }
    }
}
