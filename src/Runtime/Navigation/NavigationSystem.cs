using System.Numerics;

namespace Wildpath.Runtime.Navigation;

/// <summary>
/// Holds the walkable grid of the current scene, which the scene's own code bakes and sets. A grid
/// set for an earlier scene is dropped when a new scene replaces it.
/// </summary>
public sealed class NavigationSystem : GameSystem
{
    private NavGrid? _grid;
    private int _gridSceneLoad;

    public override int Order => SystemOrder.Navigation;

    public NavGrid? Grid
    {
        get => _grid;
        set
        {
            _grid = value;
            _gridSceneLoad = Game.Scenes.LoadCount;
        }
    }

    /// <summary>See <see cref="NavGrid.FindPath"/>; false when there is no grid.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (_grid == null)
        {
            corners.Clear();
            return false;
        }
        return _grid.FindPath(from, to, corners);
    }

    protected internal override void SceneChanged(string sceneName)
    {
        // A grid set while the new scene was being created belongs to it and stays.
        if (_grid != null && _gridSceneLoad < Game.Scenes.LoadCount)
        {
            _grid = null;
        }
    }
}
