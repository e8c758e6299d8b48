using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Behaviours;

/// <summary>
/// Keeps its object across scene changes. Coming back to its scene makes the object again: the copy
/// already kept stays and the new one goes, so there is only ever one.
/// </summary>
public class DontDestroyOnloadC : Component
{
    protected override void Created()
    {
        foreach (SceneObject root in Game.Roots)
        {
            if (root != SceneObject && !root.IsDestroyed && root.KeptAcrossScenes
                && string.Equals(root.Name, SceneObject.Name, StringComparison.Ordinal) && root.GetComponent<DontDestroyOnloadC>() != null)
            {
                Game.Destroy(SceneObject);
                return;
            }
        }
        Game.KeepAcrossScenes(SceneObject);
    }
}
