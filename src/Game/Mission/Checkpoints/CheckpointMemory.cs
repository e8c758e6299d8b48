using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission.Checkpoints;

/// <summary>
/// What the level looked like when the player last reached a checkpoint: the objectives done, the
/// current objective and its countdown, where the animal stood, and how far each chain had come. A
/// retry from the checkpoint reloads the level and puts all of that back before its first frame.
/// </summary>
public sealed class CheckpointMemory
{
    // The retry reloads the scene, which makes every component afresh: the memory to restore waits here.
    private static CheckpointMemory? s_pending;

    public static void ResetProcessWide() => s_pending = null;

    private readonly Dictionary<string, int> _linksPassed = new(StringComparer.Ordinal);

    public string LevelName { get; private set; } = "";
    public int LevelNumber { get; private set; }
    public int ObjectiveCompleted { get; private set; }
    public int CurrentObjectiveCount { get; private set; }
    public string ObjectiveName { get; private set; } = "";
    public float ObjectiveTimer { get; private set; }
    public Vector3 PlayerPosition { get; private set; }
    public Quaternion PlayerRotation { get; private set; } = Quaternion.Identity;

    /// <summary>True once a checkpoint has been reached in this try (or in the try it came from).</summary>
    public bool HasCheckpoint { get; private set; }

    /// <summary>How many links of each chain (by its path under the level root) were passed.</summary>
    public IReadOnlyDictionary<string, int> LinksPassed => _linksPassed;

    /// <summary>Takes the level as it stands now that <paramref name="link"/> has been reached.</summary>
    public void Reached(LevelManager level, CheckPointSystem link)
    {
        SceneObject? chain = link.SceneObject.Parent;
        if (chain != null)
        {
            string path = PathUnder(level.SceneObject, chain);
            _linksPassed[path] = _linksPassed.GetValueOrDefault(path) + 1;
        }
        LevelName = level.LevelName;
        LevelNumber = level.LevelNumber;
        ObjectiveCompleted = level.ObjectiveCompleted;
        CurrentObjectiveCount = level.CurrentObjectiveCount;
        ObjectiveName = level.ObjectiveName;
        ObjectiveTimer = level.ObjectiveTimer;
        PlayerPosition = link.Transform.Position;
        PlayerRotation = link.Transform.Rotation;
        HasCheckpoint = true;
    }

    /// <summary>The next level start of this level puts this memory back (<see cref="TakePending"/>).</summary>
    public void RestoreAtNextStart() => s_pending = this;

    /// <summary>The memory a retry left for the level now starting, if it is that level; taken once.</summary>
    public static CheckpointMemory? TakePending(string levelName, int levelNumber)
    {
        CheckpointMemory? pending = s_pending;
        s_pending = null;
        return pending != null && pending.LevelName == levelName && pending.LevelNumber == levelNumber ? pending : null;
    }

    /// <summary>
    /// Puts the level's chains where they were: the passed links go (what a passed link switched on or
    /// swapped stays so), the link after them is the active one. Objectives, timer and the animal are
    /// the level controller's to put back.
    /// </summary>
    public void RestoreChains(LevelManager level)
    {
        foreach ((string path, int passed) in _linksPassed)
        {
            SceneObject? chain = path.Length == 0 ? level.SceneObject : level.SceneObject.FindChild(path);
            if (chain == null)
            {
                level.Game.Log.Warn($"The checkpoint chain '{path}' is gone from level {level.LevelName}; it starts from its first link");
                continue;
            }
            // The last link of a chain stays, as in play.
            int remove = Math.Min(passed, chain.ChildCount - 1);
            for (int i = 0; i < remove; i++)
            {
                SceneObject link = chain.GetChild(0);
                link.GetComponent<CheckPointSystem>()?.ApplyLastingEffects();
                level.Game.DestroyNow(link);
            }
            if (chain.ChildCount > 0)
            {
                chain.GetChild(0).SetActive(true);
            }
        }
        HasCheckpoint = true;
    }

    private static string PathUnder(SceneObject root, SceneObject obj)
    {
        var names = new List<string>();
        for (SceneObject? o = obj; o != null && o != root; o = o.Parent)
        {
            names.Add(o.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }
}
