using System.Numerics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Prizes;

/// <summary>Places a panel's tiles side by side, centred in their group, each its own width apart plus a gap.</summary>
public static class TileRow
{
    public const float Gap = 14f;

    public static void Arrange(IReadOnlyList<SceneObject> tiles)
    {
        float total = 0;
        foreach (SceneObject tile in tiles)
        {
            total += (tile.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f) + Gap;
        }
        float x = -(total - Gap) / 2f;
        foreach (SceneObject tile in tiles)
        {
            RectTransform? rect = tile.GetComponent<RectTransform>();
            if (rect == null)
            {
                continue;
            }
            float width = rect.SizeDelta.X;
            rect.AnchoredPosition = new Vector2(x + width / 2f, rect.AnchoredPosition.Y);
            x += width + Gap;
        }
    }
}
