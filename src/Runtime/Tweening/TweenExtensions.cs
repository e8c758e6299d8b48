using System.Numerics;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Tweening;

public static class TweenExtensions
{
    /// <summary>Slides the rectangle's anchored position to a target over scaled seconds (OutQuad by default).</summary>
    public static Tween TweenAnchoredPosition(this RectTransform target, Vector2 to, float duration) =>
        target.Game.GetSystem<Tweener>().AnchoredPosition(target, to, duration);

    /// <summary>Scales the rectangle to a target over scaled seconds (OutQuad by default).</summary>
    public static Tween TweenScale(this RectTransform target, Vector3 to, float duration) =>
        target.Game.GetSystem<Tweener>().Scale(target, to, duration);
}
