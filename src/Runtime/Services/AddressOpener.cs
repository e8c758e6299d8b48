namespace Wildpath.Runtime.Services;

/// <summary>
/// Hands web addresses (store pages, links) to the platform's browser. Only absolute http and https
/// addresses go out; anything else is refused with a log line. The desktop host sets <see cref="Handler"/>;
/// without one (tests, headless runs) the address is only recorded.
/// </summary>
public sealed class AddressOpener : GameSystem
{
    private readonly List<string> _opened = new();

    public override int Order => SystemOrder.Addresses;

    /// <summary>What actually opens an address; returns false when the platform could not.</summary>
    public Func<Uri, bool>? Handler { get; set; }

    /// <summary>Every address handed out in this game, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Game.Log.Warn($"Not opening '{address}': only http and https addresses are opened");
            return false;
        }
        _opened.Add(uri.AbsoluteUri);
        if (Handler == null)
        {
            return true;
        }
        if (!Handler(uri))
        {
            Game.Log.Warn($"Could not open {uri.AbsoluteUri}");
            return false;
        }
        return true;
    }
}
