namespace Wildpath.Runtime.Services;

/// <summary>
/// Hands web addresses (store pages) to the platform's browser. Only the build's own addresses
/// (<see cref="BuildSettings"/>) go out, and only as absolute http or https addresses of at most
/// <see cref="MaxLength"/> characters; anything else is refused with a log line that shows a shortened
/// form. The desktop host sets <see cref="Handler"/>; without one (tests, headless runs) the address is only recorded.
/// </summary>
public sealed class AddressOpener : GameSystem
{
    private readonly List<string> _opened = new();

    public override int Order => SystemOrder.Addresses;

    /// <summary>What actually opens an address; returns false when the platform could not.</summary>
    public Func<Uri, bool>? Handler { get; set; }

    /// <summary>Every address handed out in this game, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public const int MaxLength = 2048;

    /// <summary>Opens the game's page in the store (rate us).</summary>
    public bool OpenStorePage() => Open(Game.Options.Build.StorePage);

    /// <summary>Opens the developer's page in the store (more games).</summary>
    public bool OpenDeveloperPage() => Open(Game.Options.Build.DeveloperPage);

    public bool Open(string address)
    {
        if (address.Length > MaxLength)
        {
            Game.Log.Warn($"Not opening '{Shortened(address)}': an address may be at most {MaxLength:#,0} characters, this one has {address.Length:#,0}");
            return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Game.Log.Warn($"Not opening '{Shortened(address)}': only http and https addresses are opened");
            return false;
        }
        if (!Game.Options.Build.Allows(uri))
        {
            Game.Log.Warn($"Not opening '{Shortened(address)}': only the store pages of this build are opened");
            return false;
        }
        _opened.Add(uri.AbsoluteUri);
        if (Handler == null)
        {
            return true;
        }
        if (!Handler(uri))
        {
            Game.Log.Warn($"Could not open {Shortened(uri.AbsoluteUri)}");
            return false;
        }
        return true;
    }

    /// <summary>An address for the log: control characters shown as '?', and cut past 120 characters.</summary>
    public static string Shortened(string address)
    {
        string shown = new(address.Take(121).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return shown.Length <= 120 ? shown : shown[..100] + $"...({address.Length:#,0} characters)";
    }
}
