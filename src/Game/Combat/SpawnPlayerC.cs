using Wildpath.Game.Mission;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>
/// Places the player: makes him from <see cref="player"/> here when the level has none, or moves the
/// one who came from the last scene to his spawn point. His place is saved ("PlayerX", "PlayerY",
/// "PlayerZ"). It keeps the pointer locked while the player plays and frees it while a panel shows.
/// </summary>
public class SpawnPlayerC : Component
{
    public Template? player;
    public SceneObject? mainCam;

    /// <summary>Set by the loading of a saved game: the next placement keeps the loaded position.</summary>
    public static bool onLoadGame;

    public static void ResetProcessWide() => onLoadGame = false;

    private bool _locksPointer;

    protected override void BeforeFirstFrame()
    {
        SceneObject? found = Game.FindWithTag(Tags.Player);
        if (found == null)
        {
            if (player == null)
            {
                return;
            }
            SceneObject made = Game.Spawn(player, Transform.Position, Transform.Rotation);
            mainCam = Game.FindWithTag(Tags.MainCamera);
            if (mainCam?.GetComponent<ARPGcameraC>() is ARPGcameraC camera)
            {
                camera.target = made;
            }
            Save(made);
            _locksPointer = true;
            Game.Input.PointerLocked = true;
            return;
        }
        SceneObject? point = found.GetComponent<StatusC>() is { spawnPointName: not "" } status
            ? Game.FindByPath(status.spawnPointName)
            : null;
        if (point != null && !onLoadGame)
        {
            found.Root.Transform.Position = point.Transform.Position;
            found.Root.Transform.Rotation = point.Transform.Rotation;
        }
        Save(found);
        onLoadGame = false;
        foreach (SceneObject cam in Game.FindAllWithTag(Tags.MainCamera).ToArray())
        {
            if (cam != AttackTriggerC.Maincam)
            {
                Game.Destroy(cam);
            }
        }
    }

    // A locked pointer under the pause or result panel could not reach its buttons.
    protected override void LateTick()
    {
        if (_locksPointer)
        {
            Game.Input.PointerLocked = LevelManager.Find(Game)?.hudPopupManager?.ControlsShown != false;
        }
    }

    private void Save(SceneObject placed)
    {
        var at = placed.Transform.Position;
        Game.Prefs.SetFloat(SavedKeys.PlayerX, at.X);
        Game.Prefs.SetFloat(SavedKeys.PlayerY, at.Y);
        Game.Prefs.SetFloat(SavedKeys.PlayerZ, at.Z);
    }
}
