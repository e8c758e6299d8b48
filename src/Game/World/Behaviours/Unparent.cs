using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Behaviours;

/// <summary>Leaves its parent (keeping its place), lives on across scenes, and goes when the player is gone.</summary>
public class Unparent : Component
{
    public SceneObject? player;

    protected override void BeforeFirstFrame()
    {
        SceneObject.SetParent(null, keepWorldPosition: true);
        player ??= Game.FindWithTag(Tags.Player);
        Game.KeepAcrossScenes(SceneObject);
    }

    protected override void Tick()
    {
        if (player == null || player.IsDestroyed)
        {
            Destroy(SceneObject);
        }
    }
}
