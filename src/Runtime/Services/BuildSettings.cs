namespace Wildpath.Runtime.Services;

/// <summary>
/// The addresses fixed when the game is built: the store page of the game and of its developer. The
/// address opener opens these and nothing else, so no content file can point a button at another site.
/// </summary>
public sealed class BuildSettings
{
    /// <summary>The store's app-details page; the package id follows it.</summary>
    public string StoreAddress { get; init; } = "https://play.google.com/store/apps/details?id=";

    public string PackageId { get; init; } = "com.wildpath.game";

    /// <summary>The store's page of the developer's games ("more games").</summary>
    public string DeveloperAddress { get; init; } = "https://play.google.com/store/apps/dev?id=";

    public string DeveloperId { get; init; } = "Wildpath";

    /// <summary>The game's own store page (rate us, share).</summary>
    public string StorePage => StoreAddress + Uri.EscapeDataString(PackageId);

    public string DeveloperPage => DeveloperAddress + Uri.EscapeDataString(DeveloperId);

    /// <summary>True for the addresses above, compared whole (scheme, host, path and query).</summary>
    public bool Allows(Uri address) =>
        Same(address, StorePage) || Same(address, DeveloperPage);

    private static bool Same(Uri address, string allowed) =>
        Uri.TryCreate(allowed, UriKind.Absolute, out Uri? known) && Uri.Compare(address, known, UriComponents.AbsoluteUri, UriFormat.UriEscaped, StringComparison.Ordinal) == 0;
}
