using Wildpath.Game.Platform;

namespace Wildpath.Game.Tests.Platform;

public class BuildFileTests
{
    [Theory]
    // file text (null: no file), environment "NAME=value;...", expected app id, ads game id, test mode, log lines
    [InlineData(null, "", "com.wildpath.game", "5176093", true, 0)]
    [InlineData("{ \"appId\": \"com.example.fox\", \"adsGameId\": \"1234567\", \"adsTestMode\": false }", "", "com.example.fox", "1234567", false, 0)]
    [InlineData("{ \"appId\": \"com.example.fox\" ", "", "com.wildpath.game", "5176093", true, 1)]            // cut short
    [InlineData("{ \"appId\": 42 }", "", "com.wildpath.game", "5176093", true, 1)]                             // wrong kind
    [InlineData("{ \"appId\": \"x/../../etc\" }", "", "com.wildpath.game", "5176093", true, 1)]               // not an id
    [InlineData("{ \"colour\": \"red\" }", "", "com.wildpath.game", "5176093", true, 1)]                      // unknown name
    [InlineData("{ \"appId\": \"com.example.fox\" }", "WILDPATH_APP_ID=com.example.wolf;WILDPATH_ADS_TEST_MODE=false", "com.example.wolf", "5176093", false, 0)]
    [InlineData(null, "WILDPATH_ADS_GAME_ID=12ab;WILDPATH_ADS_TEST_MODE=maybe", "com.wildpath.game", "5176093", true, 2)]
    public void The_file_then_the_environment_and_a_fault_gives_the_defaults_and_one_line(
        string? file, string env, string appId, string gameId, bool testMode, int logLines)
    {
        string dir = Path.Combine(Path.GetTempPath(), "wildpath-build-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, BuildFile.FileName);
            if (file != null)
            {
                File.WriteAllText(path, file);
            }
            var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
            var log = new List<string>();
            BuildValues v = BuildFile.Read(path, n => vars.GetValueOrDefault(n), log.Add);
            Assert.Equal((appId, gameId, testMode, logLines), (v.AppId, v.AdsGameId, v.AdsTestMode, log.Count));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_mail_password_is_never_written_to_the_log()
    {
        var log = new List<string>();
        var vars = new Dictionary<string, string> { ["WILDPATH_MAIL_PASSWORD"] = "hunter2-secret", ["WILDPATH_ADS_GAME_ID"] = "bad id hunter2-secret" };
        BuildValues v = BuildFile.Read("/nonexistent/build.json", n => vars.GetValueOrDefault(n), log.Add);
        Assert.Equal("hunter2-secret", v.MailPassword);
        Assert.DoesNotContain("hunter2-secret", v.ToString());
        Assert.All(log, l => Assert.DoesNotContain("hunter2", l));
    }

    [Fact]
    public void The_shipped_file_points_the_store_links_at_this_game()
    {
        string? content = WildpathGame.FindContentDirectory(AppContext.BaseDirectory);
        var log = new List<string>();
        BuildFile.Read(Path.Combine(content!, BuildFile.FileName), _ => null, log.Add);
        Assert.Empty(log);
        using var host = GameHost.Create();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.wildpath.game", host.Game.Options.Build.StorePage);
    }
}
