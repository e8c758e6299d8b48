using Wildpath.Game.World.Events;
using Wildpath.Runtime;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game;

/// <summary>
/// The game's own rules for its content files, beyond what the loader checks: each problem names the
/// file and the object. The content check of the tests runs them with the loader's.
/// </summary>
public static class ContentRules
{
    public static IReadOnlyList<string> Check(GameInstance game)
    {
        var problems = new List<string>();
        foreach (string name in game.Content.TemplateNames())
        {
            problems.AddRange(TeleportersWithoutScene(game.Content.GetTemplate(name).Prototype, $"templates/{name}.json", game.Scenes.Exists));
        }
        foreach (string name in game.Content.SceneNames())
        {
            foreach (Func<SceneObject> build in game.Content.Find(name)!.Roots)
            {
                problems.AddRange(TeleportersWithoutScene(build(), $"scenes/{name}.json", game.Scenes.Exists));
            }
        }
        return problems;
    }

    /// <summary>Every teleporter under <paramref name="root"/> whose destination is not a scene.</summary>
    public static IEnumerable<string> TeleportersWithoutScene(SceneObject root, string file, Func<string, bool> sceneExists)
    {
        foreach (TeleporterC t in root.GetComponentsInChildren<TeleporterC>(includeInactive: true))
        {
            if (!sceneExists(t.teleportToMap))
            {
                yield return $"{file}: the teleporter '{PathOf(t.SceneObject)}' leads to the scene '{t.teleportToMap}', which does not exist";
            }
        }
    }

    private static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;
}
