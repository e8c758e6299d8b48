using Wildpath.Game.Combat;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Animation;

/// <summary>
/// Limits chosen clips of a model's clip animation to the upper body (the bone and everything below
/// it), so they play over whatever the legs are doing.
/// </summary>
public class UpperBodyAnimationMixC : Component
{
    public SceneObject? mainModel;
    public Transform? upperBody;
    public List<AnimationClipData?> animationFile = new() { null };

    protected override void BeforeFirstFrame()
    {
        mainModel ??= SceneObject.GetComponent<StatusC>()?.mainModel;
        LegacyAnimation? animation = mainModel?.GetComponent<LegacyAnimation>();
        if (animation == null || upperBody == null)
        {
            return;
        }
        foreach (AnimationClipData? clip in animationFile)
        {
            if (clip == null)
            {
                break;
            }
            animation[clip.Name]?.AddMixingTransform(upperBody, recursive: true);
        }
    }
}
