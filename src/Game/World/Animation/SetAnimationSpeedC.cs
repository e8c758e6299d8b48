using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Animation;

/// <summary>Sets the playback speed of chosen clips of a model's clip animation.</summary>
public class SetAnimationSpeedC : Component
{
    public SceneObject? model;
    public List<AnimationClipData?> animations = new() { null };
    public float speed = 1.5f;

    protected override void BeforeFirstFrame()
    {
        if (model == null)
        {
            Log("Please assign the model");
            return;
        }
        LegacyAnimation? animation = model.GetComponent<LegacyAnimation>();
        foreach (AnimationClipData? clip in animations)
        {
            // An empty slot or a clip the model does not have is a scene mistake: say which, go on.
            if (clip == null || animation?[clip.Name] is not { } state)
            {
                LogWarning($"SetAnimationSpeedC on '{SceneObject.Name}': no clip '{clip?.Name}' on '{model.Name}'");
                continue;
            }
            state.Speed = speed;
        }
    }
}
