using Wildpath.Runtime.Assets;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Runtime.Content;

/// <summary>
/// The level designer's files of one game: scenes from content/scenes/NAME.json, templates from
/// content/templates/NAME.json. A file is checked whole before anything is built from it, so a
/// broken file gives a <see cref="ContentException"/> and changes nothing in the running game.
/// Templates are built once per game and kept.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "templates";

    /// <summary>How many templates deep one template may hold others (each is read while the ones above it wait).</summary>
    public const int MaxTemplateDepth = 32;

    /// <summary>The most objects one scene or template file may make, copies of templates included.</summary>
    public const long MaxObjects = 100_000;

    private readonly GameInstance _game;
    private readonly Dictionary<string, ContentTemplate> _templates = new(StringComparer.Ordinal);
    private readonly List<string> _building = new();

    internal ContentLibrary(GameInstance game)
    {
        _game = game;
    }

    /// <summary>The component types that files may name; the game adds its assembly here.</summary>
    public ComponentTypes Types { get; } = new();

    public AssetRegistry Assets => _game.Assets;

    /// <summary>The content folder (holding scenes/ and templates/), or null when the game has none.</summary>
    public string? Directory => _game.Options.ContentDirectory is { } dir ? Path.GetFullPath(dir) : null;

    public IReadOnlyList<string> SceneNames() => NamesIn(ScenesFolder);

    public IReadOnlyList<string> TemplateNames() => NamesIn(TemplatesFolder);

    public bool HasScene(string name) => IsValidName(name) && FileOf(ScenesFolder, name) is { } path && File.Exists(path);

    /// <summary>The checked plan of a scene file, or null when there is no such file.</summary>
    public ScenePlan? Find(string name)
    {
        string? path = FileOf(ScenesFolder, name);
        if (path == null)
        {
            return null;
        }
        string fileName = $"{ScenesFolder}/{name}.json";
        if (!IsValidName(name))
        {
            throw new ContentException(fileName, "", "a scene name may not contain path separators or other characters that file names cannot hold");
        }
        if (!File.Exists(path))
        {
            return null;
        }
        List<NodePlan> roots = Guarded(fileName, "could not be read", "", () =>
        {
            using ContentFile file = ContentFile.Open(path, fileName);
            return new NodeReader(file, this).ReadScene();
        });
        CheckObjectCount(fileName, roots.Sum(r => r.ObjectCount));
        var context = new BuildContext();
        var steps = new Func<SceneObject>[roots.Count];
        for (int i = 0; i < roots.Count; i++)
        {
            NodePlan root = roots[i];
            bool last = i == roots.Count - 1;
            steps[i] = () => Guarded(fileName, "could not be built", root.Location, () =>
            {
                SceneObject built = root.Build(context);
                if (last)
                {
                    context.Finish();
                }
                return built;
            });
        }
        return new ScenePlan(name, steps);
    }

    /// <summary>
    /// One step for each template the scene file names and not yet built, the templates those name first
    /// (deepest first), so a loading screen can build them over its frames before the scene is read. The
    /// files are looked through as the steps are asked for. A template that fails is left to the scene's
    /// own read, which reports it with its place.
    /// </summary>
    public IEnumerable<Action> PreparationSteps(string name)
    {
        string? path = IsValidName(name) ? FileOf(ScenesFolder, name) : null;
        if (path == null || !File.Exists(path))
        {
            yield break;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string used in TemplatesNamedIn(path, $"{ScenesFolder}/{name}.json"))
        {
            foreach (Action step in PreparationOf(used, 0, seen))
            {
                yield return step;
            }
        }
    }

    private IEnumerable<Action> PreparationOf(string name, int depth, HashSet<string> seen)
    {
        if (depth > MaxTemplateDepth || _templates.ContainsKey(name) || !IsValidName(name) || !seen.Add(name))
        {
            yield break;
        }
        string? path = FileOf(TemplatesFolder, name);
        if (path == null || !File.Exists(path))
        {
            yield break;
        }
        foreach (string used in TemplatesNamedIn(path, $"{TemplatesFolder}/{name}.json"))
        {
            foreach (Action step in PreparationOf(used, depth + 1, seen))
            {
                yield return step;
            }
        }
        yield return () =>
        {
            try
            {
                GetTemplate(name);
            }
            catch (ContentException)
            {
                // Reported by the read that needs it.
            }
        };
    }

    /// <summary>Every "@Name" text in a file, in the order written; an unreadable file names none.</summary>
    private static List<string> TemplatesNamedIn(string path, string fileName)
    {
        var names = new List<string>();
        try
        {
            using ContentFile file = ContentFile.Open(path, fileName);
            CollectTemplateNames(file.Root, names, 0);
        }
        catch (ContentException)
        {
        }
        return names;
    }

    private static void CollectTemplateNames(System.Text.Json.JsonElement e, List<string> into, int depth)
    {
        if (depth > 128)
        {
            return;
        }
        switch (e.ValueKind)
        {
            case System.Text.Json.JsonValueKind.String:
                string? text = e.GetString();
                if (text is { Length: > 1 } && text[0] == '@')
                {
                    into.Add(text[1..]);
                }
                break;
            case System.Text.Json.JsonValueKind.Array:
                foreach (System.Text.Json.JsonElement item in e.EnumerateArray())
                {
                    CollectTemplateNames(item, into, depth + 1);
                }
                break;
            case System.Text.Json.JsonValueKind.Object:
                foreach (System.Text.Json.JsonProperty p in e.EnumerateObject())
                {
                    CollectTemplateNames(p.Value, into, depth + 1);
                }
                break;
        }
    }

    /// <summary>The template of that name, built once; throws a <see cref="ContentException"/> when missing or broken.</summary>
    public Template GetTemplate(string name) =>
        LoadTemplate(name, $"{TemplatesFolder}/{name}.json", "").Template;

    internal ContentTemplate LoadTemplate(string name, string usedIn, string at)
    {
        if (_templates.TryGetValue(name, out ContentTemplate? known))
        {
            return known;
        }
        if (!IsValidName(name))
        {
            throw new ContentException(usedIn, at, $"'@{name}' is not a valid template name");
        }
        if (_building.Contains(name))
        {
            throw new ContentException(usedIn, at, $"templates use each other in a loop: {Chain(_building.Append(name))}");
        }
        if (_building.Count > MaxTemplateDepth)
        {
            throw new ContentException(usedIn, at, $"templates are nested more than {MaxTemplateDepth} deep: {Chain(_building.Append(name))}");
        }
        string? path = FileOf(TemplatesFolder, name);
        if (path == null || !File.Exists(path))
        {
            throw new ContentException(usedIn, at, $"no template '@{name}' (there is no file {TemplatesFolder}/{name}.json)");
        }
        string fileName = $"{TemplatesFolder}/{name}.json";
        _building.Add(name);
        try
        {
            ContentTemplate made = Guarded(fileName, "could not be read", "", () => BuildTemplate(name, path, fileName));
            _templates[name] = made;
            return made;
        }
        finally
        {
            _building.Remove(name);
        }
    }

    private ContentTemplate BuildTemplate(string name, string path, string fileName)
    {
        NodePlan plan;
        IdScope scope;
        using (ContentFile file = ContentFile.Open(path, fileName))
        {
            var reader = new NodeReader(file, this);
            plan = reader.ReadTemplate(name);
            scope = reader.Scope;
        }
        long count = CheckObjectCount(fileName, plan.ObjectCount);
        var context = new BuildContext();
        SceneObject root = plan.Build(context);
        context.Finish();
        var ids = new Dictionary<string, TemplateId>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, IdTarget> id in scope.Ids)
        {
            ids[id.Key] = new TemplateId(ContentTemplate.PathOf(id.Value.ResolveObject(), root), id.Value.ComponentIndex);
        }
        return new ContentTemplate(new Template(name, root), ids, count);
    }

    // Templates that hold several copies of templates that hold several copies ... grow fast; refused before any is built.
    private static long CheckObjectCount(string fileName, long count) =>
        count <= MaxObjects ? count
            : throw new ContentException(fileName, "", $"would make {count:#,0} objects with the copies of its templates; a file may make at most {MaxObjects:#,0}");

    // Long chains show their two ends.
    private static string Chain(IEnumerable<string> names)
    {
        string[] all = names.Select(n => "@" + ContentFile.Shorten(n)).ToArray();
        return all.Length <= 8 ? string.Join(" -> ", all) : $"{string.Join(" -> ", all[..3])} -> ... -> {string.Join(" -> ", all[^3..])}";
    }

    /// <summary>
    /// Forgets the templates built so far, so the next use reads their files again (a designer changed
    /// them). Returns what puts them back, for when the changed files turn out broken.
    /// </summary>
    public Action ForgetTemplates()
    {
        var known = new Dictionary<string, ContentTemplate>(_templates, StringComparer.Ordinal);
        _templates.Clear();
        return () =>
        {
            _templates.Clear();
            foreach (KeyValuePair<string, ContentTemplate> t in known)
            {
                _templates[t.Key] = t.Value;
            }
        };
    }

    /// <summary>
    /// Reads and builds every scene and template file of the folder, as the content check of the
    /// tests does; one message per broken file, none when all is well. Nothing joins the game.
    /// </summary>
    public IReadOnlyList<string> CheckAll()
    {
        var problems = new List<string>();
        foreach (string name in TemplateNames())
        {
            Try(problems, () => GetTemplate(name));
        }
        foreach (string name in SceneNames())
        {
            Try(problems, () =>
            {
                ScenePlan plan = Find(name) ?? throw new ContentException($"{ScenesFolder}/{name}.json", "", "disappeared while checking");
                foreach (Func<SceneObject> build in plan.Roots)
                {
                    build();
                }
            });
        }
        return problems;
    }

    private static void Try(List<string> problems, Action check)
    {
        try
        {
            check();
        }
        catch (ContentException e)
        {
            if (!problems.Contains(e.Message))
            {
                problems.Add(e.Message);
            }
        }
    }

    // A fault of ours (a reflection surprise, a component constructor that throws) still names the file.
    private static T Guarded<T>(string fileName, string what, string location, Func<T> work)
    {
        try
        {
            return work();
        }
        catch (Exception e) when (e is not ContentException and not OutOfMemoryException)
        {
            Exception cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
            throw new ContentException(fileName, location, $"{what}: {cause.GetType().Name}: {cause.Message}", cause);
        }
    }

    private string? FileOf(string folder, string name) =>
        Directory is { } dir ? Path.Combine(dir, folder, name + ".json") : null;

    private IReadOnlyList<string> NamesIn(string folder)
    {
        if (Directory is not { } dir || !System.IO.Directory.Exists(Path.Combine(dir, folder)))
        {
            return Array.Empty<string>();
        }
        return System.IO.Directory.GetFiles(Path.Combine(dir, folder), "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .Select(n => n!)
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    // Names come from code and from files; they must never lead outside the content folder.
    private static bool IsValidName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(s_badNameChars) < 0;

    private static readonly char[] s_badNameChars = Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\', ':' }).Distinct().ToArray();
}
