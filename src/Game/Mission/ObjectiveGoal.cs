using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission;

/// <summary>
/// A place the player must reach (or the ally the player leads): when its collider enters this
/// trigger, the objective is reported to the level. Its marker shows only while its objective is the current one, so the player
/// sees where to go next.
/// </summary>
public class ObjectiveGoal : Component
{
    /// <summary>The objective this goal completes, exactly as the level's objective list names it.</summary>
    public string ObjectiveName = "";

    /// <summary>What the player sees (a ring, a beam); shown while the objective is current.</summary>
    public SceneObject? Marker;

    /// <summary>When set, only this object completes the goal (an escorted ally), not the player.</summary>
    public SceneObject? ReachedBy;

    private LevelManager? _level;

    protected override void BeforeFirstFrame()
    {
        _level = LevelManager.Find(Game);
        if (_level == null)
        {
            LogWarning($"Goal '{SceneObject.Name}' found no level controller; it reports nothing");
        }
        ShowMarker();
    }

    protected override void Tick() => ShowMarker();

    protected override void VolumeEntered(Collider other)
    {
        bool reached = ReachedBy != null ? other.SceneObject == ReachedBy : other.SceneObject.CompareTag(Tags.Player);
        if (_level == null || !reached)
        {
            return;
        }
        _level.TaskCompleted(ObjectiveName);
        ShowMarker();
    }

    /// <summary>True while this goal's objective is the one the level waits for.</summary>
    public bool IsCurrent =>
        _level != null && _level.ObjectiveCompleted < _level.ObjectiveCount
        && string.Equals(_level.ObjectiveName, ObjectiveName, StringComparison.Ordinal);

    private void ShowMarker()
    {
        if (Marker != null && !Marker.IsDestroyed && Marker.ActiveSelf != IsCurrent)
        {
            Marker.SetActive(IsCurrent);
        }
    }
}
