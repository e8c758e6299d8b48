namespace Wildpath.Game.Ads;

/// <summary>
/// The share button: puts "Hi Guys Download This Game At" and the game's own page (a build setting)
/// on the clipboard, ready to paste anywhere, and says so on its label.
/// </summary>
public class share : Wildpath.Runtime.Scenes.Component
{
    public const string Subject = "Hi Guys Download This Game At";

    /// <summary>Where "Link copied" shows; optional.</summary>
    public Wildpath.Runtime.UI.Text? status;

    public void shareus()
    {
        string link = Platform.BuildFile.Of(Game).ShareLink;
        if (!Uri.TryCreate(link, UriKind.Absolute, out Uri? address) || address.Scheme != Uri.UriSchemeHttps)
        {
            LogWarning($"Not sharing '{link}': the share link must be an https address");
            return;
        }
        bool copied = Game.Clipboard.Copy(Subject + " " + address.AbsoluteUri);
        if (status != null)
        {
            status.Value = copied ? "Link copied" : "Could not copy the link";
        }
        if (!copied)
        {
            LogWarning("Could not put the share link on the clipboard");
        }
    }
}
