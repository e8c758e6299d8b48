using System.Globalization;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend;

/// <summary>The level scene's switch: only the root of the chosen level is active.</summary>
public class lvl : Component
{
    /// <summary>Entry i is the root of level i + 1.</summary>
    public SceneObject?[] lvls = Array.Empty<SceneObject?>();

    /// <summary>Play the level in <see cref="key"/> instead of the saved one (testing a level directly).</summary>
    public bool UseMyKey;

    public int key;

    // Created, not before the first frame: the chosen root must be the only live one when the level starts.
    protected override void Created()
    {
        foreach (SceneObject? root in lvls)
        {
            root?.SetActive(false);
        }
        if (lvls.Length == 0)
        {
            LogWarning("The level scene has no level roots");
            return;
        }
        int number = UseMyKey ? key : levelmanager.GetLevel(Game);
        if (number < 1 || number > lvls.Length || lvls[number - 1] == null)
        {
            // A damaged save must not leave the player in an empty world.
            LogWarning($"Level {number.ToString(CultureInfo.InvariantCulture)} has no level root; showing level 1");
            number = 1;
        }
        SceneObject chosen = lvls[number - 1]!;
        if (!UseMyKey)
        {
            Log(chosen.Name);
        }
        chosen.SetActive(true);
    }
}
