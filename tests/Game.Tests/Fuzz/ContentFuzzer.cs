using System.Diagnostics;
using Wildpath.Runtime;
using Wildpath.Runtime.Content;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Fuzz;

/// <summary>What one spoilt file did to the game.</summary>
public enum MutantOutcome
{
    /// <summary>Checked, loaded and ran.</summary>
    Clean,
    /// <summary>Refused by the content check with the file and the place.</summary>
    ContentError,
    /// <summary>Refused, but the message names no place inside the file.</summary>
    ErrorWithoutPlace,
    /// <summary>An exception other than a content error left the check or a frame.</summary>
    Crash,
    /// <summary>Did not finish within the time allowed.</summary>
    Hang,
    /// <summary>Ended the process (stack overflow and the like); only a runner in another process sees it.</summary>
    Overflow,
}

public sealed record MutantResult(int Index, string File, string What, MutantOutcome Outcome, string Detail, double Seconds, int HookErrors);

/// <summary>
/// Runs mutants of the shipped content files through the content check and two frames of the game, each
/// in a copy of the content folder with only that file spoilt. Mutant i is the same on every run.
/// </summary>
public sealed class ContentFuzzer : IDisposable
{
    private readonly string _source;
    private readonly string _copy;
    private readonly string _data;

    public ContentFuzzer(string contentDirectory)
    {
        _source = contentDirectory;
        _copy = Path.Combine(Path.GetTempPath(), "wildpath-fuzz-" + Guid.NewGuid().ToString("N"));
        _data = _copy + "-data";
        foreach (string file in Directory.GetFiles(contentDirectory, "*.json", SearchOption.AllDirectories))
        {
            string target = Path.Combine(_copy, Path.GetRelativePath(contentDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Files = Directory.GetFiles(contentDirectory, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentDirectory, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>Every content file, relative to the folder ("scenes/1.json").</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>The file mutant i spoils and how.</summary>
    public (string File, byte[] Bytes, string What) Mutant(int seed, int index)
    {
        string file = Files[index % Files.Count];
        string text = File.ReadAllText(Path.Combine(_source, file));
        (byte[] bytes, string what) = new ContentMutator(unchecked(seed * 1_000_003 + index)).Mutate(text);
        return (file, bytes, what);
    }

    /// <summary>Runs one mutant on a thread of its own; a run longer than the limit is a hang (and its thread is left behind).</summary>
    public MutantResult Run(int seed, int index, TimeSpan hangAfter)
    {
        (string file, byte[] bytes, string what) = Mutant(seed, index);
        MutantResult? result = null;
        var worker = new Thread(() => result = RunInPlace(index, file, bytes, what), 16 * 1024 * 1024) { IsBackground = true, Name = "mutant " + index };
        var clock = Stopwatch.StartNew();
        worker.Start();
        if (!worker.Join(hangAfter))
        {
            return new MutantResult(index, file, what, MutantOutcome.Hang, $"still running after {hangAfter.TotalSeconds:0.#} s", clock.Elapsed.TotalSeconds, 0);
        }
        return result!;
    }

    private MutantResult RunInPlace(int index, string file, byte[] bytes, string what)
    {
        string path = Path.Combine(_copy, file);
        var clock = Stopwatch.StartNew();
        File.WriteAllBytes(path, bytes);
        try
        {
            (MutantOutcome outcome, string detail, int hookErrors) = CheckAndPlay(file);
            return new MutantResult(index, file, what, outcome, detail, clock.Elapsed.TotalSeconds, hookErrors);
        }
        finally
        {
            File.Copy(Path.Combine(_source, file), path, overwrite: true);
        }
    }

    /// <summary>The scene the file takes part in: its own, or the level scene showing the level that uses it.</summary>
    private static (string Scene, int Level) SceneOf(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        if (file.StartsWith(ContentLibrary.ScenesFolder + "/", StringComparison.Ordinal))
        {
            return (name, 1);
        }
        return (name.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out int level) ? ("1", level) : ("1", 1));
    }

    private (MutantOutcome, string, int) CheckAndPlay(string file)
    {
        (string scene, int level) = SceneOf(file);
        Directory.CreateDirectory(_data);
        using var host = new HeadlessHost(o =>
        {
            o.ContentDirectory = _copy;
            o.DataDirectory = Path.Combine(_data, Guid.NewGuid().ToString("N"));
            o.LogToFile = false;
            // As in the window: a hook that throws is logged and the frame goes on.
            o.RethrowHookErrors = false;
        }, create: WildpathGame.Create);
        host.Game.Prefs.SetInt("key", level);
        try
        {
            ScenePlan plan = host.Game.Content.Find(scene) ?? throw new InvalidOperationException($"scene '{scene}' is missing");
            foreach (Func<SceneObject> build in plan.Roots)
            {
                build();
            }
        }
        catch (ContentException e)
        {
            bool placed = e.File.Length > 0 && e.Location.Length > 0 && e.Message.StartsWith(e.File, StringComparison.Ordinal);
            return (placed ? MutantOutcome.ContentError : MutantOutcome.ErrorWithoutPlace, e.Message, 0);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (MutantOutcome.Crash, "in the check: " + e, 0);
        }
        try
        {
            host.Game.Scenes.Load(scene);
            host.Frames(3);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (MutantOutcome.Crash, "in a frame: " + e, 0);
        }
        int hookErrors = host.Log.Lines.Count(l => l.StartsWith("Error in ", StringComparison.Ordinal));
        if (host.Game.Scenes.ActiveSceneName != scene)
        {
            return (MutantOutcome.ErrorWithoutPlace, "checked, yet not loaded: " + host.Log.Lines.LastOrDefault(), hookErrors);
        }
        return (MutantOutcome.Clean, "", hookErrors);
    }

    public void Dispose()
    {
        foreach (string dir in new[] { _copy, _data })
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
