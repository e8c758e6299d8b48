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
        // A file the loader refuses is the loader's to report (CheckAll): the rules look at the others.
        foreach (string name in game.Content.TemplateNames())
        {
            Guarded(() => problems.AddRange(TeleportersWithoutScene(game.Content.GetTemplate(name).Prototype, $"templates/{name}.json", game.Scenes.Exists)));
        }
        foreach (string name in game.Content.SceneNames())
        {
            Guarded(() =>
            {
                foreach (Func<SceneObject> build in game.Content.Find(name)?.Roots ?? Array.Empty<Func<SceneObject>>())
                {
                    problems.AddRange(TeleportersWithoutScene(build(), $"scenes/{name}.json", game.Scenes.Exists));
                }
            });
        }
        return problems;
    }

    /// <summary>Everything wrong with the content folder: the loader's check of every file, then the game's rules.</summary>
    public static IReadOnlyList<string> CheckEverything(GameInstance game)
    {
        var problems = new List<string>(game.Content.CheckAll());
        foreach (string rule in Check(game))
        {
            if (!problems.Contains(rule))
            {
                problems.Add(rule);
            }
        }
        return problems;
    }

    private static void Guarded(Action check)
    {
        try
        {
            check();
        }
        catch (Runtime.Content.ContentException)
        {
        }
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
