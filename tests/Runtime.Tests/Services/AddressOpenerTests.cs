/*
 * Exercises the game's address opener through a headless host. An accepted address goes to the
 * handler as a Uri and logs nothing; a refused one returns false, never reaches the handler and
 * logs exactly one line. The second test changes the package id and checks that both the generated
 * store address and the accepted set follow it.
 */
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Services;

namespace Wildpath.Runtime.Tests.Services;

/// <summary>Only the build's own store pages are opened; anything else is refused with a short log line.</summary>
public class AddressOpenerTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.wildpath.game", null)]
    [InlineData("https://play.google.com/store/apps/dev?id=Wildpath", null)]
    [InlineData("https://evil.example/", "only the store pages of this build are opened")]
    [InlineData("https://play.google.com/store/apps/details?id=com.other.game", "only the store pages of this build")]
    [InlineData("https://play.google.com/store/apps/details?id=com.wildpath.game.evil", "only the store pages of this build")]
    [InlineData("https://play.google.com.evil.example/store/apps/details?id=com.wildpath.game", "only the store pages of this build")]
    [InlineData("file:///etc/passwd", "only http and https addresses are opened")]
    [InlineData("javascript:alert(1)", "only http and https addresses are opened")]
    [InlineData("https://evil.example/\nNot opening 'forged'", "Not opening 'https://evil.example/?Not opening 'forged''")]
    [InlineData("{long}", "an address may be at most 2,048 characters, this one has 3,019")]
    public void Opens_the_builds_store_pages_and_refuses_the_rest(string address, string? refusal)
    {
        // The prefix has 24 characters, so 2,995 letters bring the address to 3,019, the count the
        // refusal must quote. Rows without the placeholder pass through unchanged.
        address = address.Replace("{long}", "https://play.google.com/" + new string('a', 2995));
        using var host = new HeadlessHost(o => o.LogToFile = false);
        var handed = new List<Uri>();
        host.Game.Addresses.Handler = u => { handed.Add(u); return true; };
        bool opened = host.Game.Addresses.Open(address);
        if (refusal == null)
        {
            Assert.True(opened);
            // AbsoluteUri is the normalised form, so a row that is to be accepted must already be
            // written that way.
            Assert.Equal(address, Assert.Single(handed).AbsoluteUri);
            Assert.Empty(host.Log.Lines);
            return;
        }
        Assert.False(opened);
        Assert.Empty(handed);
        string line = Assert.Single(host.Log.Lines);
        // The row with a line break expects a question mark in its place, so an address cannot
        // begin a log line of its own.
        Assert.Contains(refusal, line, StringComparison.Ordinal);
        // This holds for the 3,019-character row too, so a long address cannot be logged in full.
        Assert.True(line.Length < 300, $"{line.Length} characters logged");
    }

    [Fact]
    public void The_store_page_comes_from_the_build_settings()
    {
        using var host = new HeadlessHost(o => { o.LogToFile = false; o.Build = new BuildSettings { PackageId = "org.example.wild" }; });
        Assert.True(host.Game.Addresses.OpenStorePage());
        Assert.True(host.Game.Addresses.OpenDeveloperPage());
        // Only the first address follows the package id; the developer id stays the same.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=org.example.wild", "https://play.google.com/store/apps/dev?id=Wildpath" }, host.Game.Addresses.Opened);
        Assert.False(host.Game.Addresses.Open("https://play.google.com/store/apps/details?id=com.wildpath.game"));
    }
}
