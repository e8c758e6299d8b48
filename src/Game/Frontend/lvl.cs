using System.Globalization;
using Wildpath.Runtime;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend;

/// <summary>The level scene's switch: only the root of the chosen level is active.</summary>
public class lvl : Component, IPreparesAhead
{
    /// <summary>Entry i is the root of level i + 1.</summary>
    public SceneObject?[] lvls = Array.Empty<SceneObject?>();

    /// <summary>Play the level in <see cref="key"/> instead of the saved one (testing a level directly).</summary>
    public bool UseMyKey;

    public int key;

    // Created, not before the first frame: the chosen root must be the only live one when the level starts.
    protected override void Created()
    {
        if (Choose(Game, warn: true) is { } chosen && !UseMyKey)
        {
            Log(chosen.Name);
        }
    }

    // Behind the loading bar the same choice is made on the built roots, so only the chosen level's
    // objects do their work ahead.
    AheadStep IPreparesAhead.PrepareStep(GameInstance game, bool sceneBuilt)
    {
        if (!sceneBuilt)
        {
            return AheadStep.Waiting;
        }
        Choose(game, warn: false);
        return AheadStep.Done;
    }

    private SceneObject? Choose(GameInstance game, bool warn)
    {
        foreach (SceneObject? root in lvls)
        {
            root?.SetActive(false);
        }
        if (lvls.Length == 0)
        {
            if (warn)
            {
                LogWarning("The level scene has no level roots");
            }
            return null;
        }
        int number = UseMyKey ? key : levelmanager.GetLevel(game);
        if (number < 1 || number > lvls.Length || lvls[number - 1] == null)
        {
            // A damaged save must not leave the player in an empty world.
            if (warn)
            {
                LogWarning($"Level {number.ToString(CultureInfo.InvariantCulture)} has no level root; showing level 1");
            }
            number = 1;
        }
        SceneObject chosen = lvls[number - 1]!;
        chosen.SetActive(true);
        return chosen;
    }
}
