using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission.Checkpoints;

/// <summary>The hand-over of a chain link: the next sibling becomes active and this link goes; the last one stays.</summary>
internal static class ChainLink
{
    public static void ActivateNext(Component link)
    {
        SceneObject? chain = link.SceneObject.Parent;
        if (chain == null || chain.ChildCount < 2)
        {
            return;
        }
        chain.GetChild(1).SetActive(true);
        link.Game.Destroy(link.SceneObject);
    }
}
