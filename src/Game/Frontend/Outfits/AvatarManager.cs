using System.Numerics;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Tweening;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Outfits;

/// <summary>
/// The tabs of the outfit lists: a tab's toggle slides the lists' area out, and the toggle switched on
/// brings it back a quarter second later showing only its own list.
/// </summary>
public class AvatarManager : Component
{
    public const float SlideSeconds = 0.25f;
    public static readonly Vector2 OutPosition = new(-333f, 0f);

    public SceneObject? Charcater;
    public SceneObject? Character1;
    public RectTransform? Container;
    public SceneObject[] ItemsContainers = Array.Empty<SceneObject>();
    public Toggle[] toggles = Array.Empty<Toggle>();

    protected override void BeforeFirstFrame() => CloseTabs(1);

    public void CloseTabs(int firstI)
    {
        for (int i = Math.Max(0, firstI); i < ItemsContainers.Length; i++)
        {
            ItemsContainers[i]?.SetActive(false);
        }
    }

    public void TabChange(int index)
    {
        Container?.TweenAnchoredPosition(OutPosition, SlideSeconds).SetSnapping();
        if (index >= 0 && index < toggles.Length && toggles[index] is { IsOn: true })
        {
            StartRoutine(TabChangeCo(index));
        }
    }

    public IEnumerator<Wait> TabChangeCo(int index)
    {
        yield return Wait.Seconds(SlideSeconds);
        CloseTabs(0);
        if (index < ItemsContainers.Length)
        {
            ItemsContainers[index]?.SetActive(true);
        }
        Container?.TweenAnchoredPosition(Vector2.Zero, SlideSeconds).SetSnapping();
    }
}
