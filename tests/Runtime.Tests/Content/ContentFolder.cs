using Wildpath.Runtime.Hosting;

namespace Wildpath.Runtime.Tests.Content;

/// <summary>A throw-away content folder with scenes and templates written by the test, and a game that reads it.</summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly List<HeadlessHost> _hosts = new();

    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "wildpath-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
    }

    public string Root { get; }

    public ContentFolder Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);
        return this;
    }

    public ContentFolder Template(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "templates", name + ".json"), json);
        return this;
    }

    /// <summary>A headless game on this folder that knows the test components.</summary>
    public HeadlessHost Host()
    {
        var host = new HeadlessHost(o => o.ContentDirectory = Root);
        host.Game.Content.Types.AddAssembly(typeof(ContentFolder).Assembly);
        _hosts.Add(host);
        return host;
    }

    public void Dispose()
    {
        foreach (HeadlessHost h in _hosts)
        {
            h.Dispose();
        }
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
