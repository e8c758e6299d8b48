/*
 * Enables the patrol and move-to-destination components on its own object when Start OK is
 * clicked, or before the first frame if no button is found.
 */
using Wildpath.Game.Movement;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Mission.Scripts;

/// <summary>Holds a walker still until the player presses Start OK, then lets it walk.</summary>
public class startNavmesh : Component
{
    [RuntimeState] public GameManager? GM;

    private Button? _start;
    /// <summary>
    /// Stays null when no button was found, so Destroyed has nothing to remove.
    /// </summary>
    private Action? _listener;

    protected override void BeforeFirstFrame()
    {
        // The level's manager is also used when the tagged object carries no GameManager.
        GM = Game.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>() ?? LevelManager.Find(Game)?.gameManager;
        _start = GM?.hudPopupManager?.StartOKButton;
        if (_start == null)
        {
            LogWarning($"Walker '{SceneObject.Name}' found no Start OK button; it walks at once");
            startNM();
            return;
        }
        _listener = startNM;
        _start.OnClick.AddListener(_listener);
    }

    protected override void Destroyed()
    {
        // Otherwise a button that outlives the walker would still call startNM on it.
        if (_start != null && _listener != null)
        {
            _start.OnClick.RemoveListener(_listener);
        }
    }

    /// <summary>
    /// Repeat clicks only set the same flags again.
    /// </summary>
    public void startNM()
    {
        if (GetComponent<NM_Patrol>() is { } patrol)
        {
            patrol.Enabled = true;
        }
        if (GetComponent<NM_MoveToDes>() is { } walk)
        {
            walk.Enabled = true;
        }
    }
}
