using Wildpath.Game.Combat;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Events;

/// <summary>
/// A trigger volume that sends the player to another scene, to the object named
/// <see cref="spawnPointName"/> there. A destination that is not a scene of the game is said once in
/// the log and play goes on here (the content check refuses such a teleporter).
/// </summary>
public class TeleporterC : Component
{
    public const string DismissMessage = "DestroySelf";

    public string teleportToMap = "Level1";
    public string spawnPointName = "PlayerSpawn1";
    public bool allowMountEnter = true;

    private bool _missingLogged;
    private readonly List<SceneObject> _mounts = new();

    protected override void VolumeEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player))
        {
            return;
        }
        if (!allowMountEnter && GlobalConditionC.freezePlayer)
        {
            return;
        }
        if (!Game.Scenes.Exists(teleportToMap))
        {
            if (!_missingLogged)
            {
                _missingLogged = true;
                LogWarning($"Teleporter '{SceneObject.Name}' leads to the scene '{teleportToMap}', which the game does not have; the player stays");
            }
            return;
        }
        StatusC? status = other.SceneObject.GetComponent<StatusC>();
        if (status != null)
        {
            status.spawnPointName = spawnPointName;
        }
        ChangeMap();
    }

    /// <summary>Dismisses the mounts and loads the destination scene.</summary>
    public void ChangeMap()
    {
        Game.FindAllWithTag(Tags.Mount, _mounts);
        foreach (SceneObject mount in _mounts)
        {
            mount.SendMessage(DismissMessage);
        }
        Game.Scenes.Load(teleportToMap);
    }
}
