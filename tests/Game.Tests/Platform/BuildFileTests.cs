/*
 * Feeds BuildFile.Read real files from a temporary directory and a made-up environment, then
 * checks the values it returns, what it logs and that the mail password shows up in neither the
 * log nor the printed values. The environment is a lookup passed in as a lambda and the log is a
 * list's Add, so no test has to change the variables of the process. The theories each make a
 * directory of their own and delete it in a finally block, which also runs when an assertion
 * fails. The last test turns to the shipped file and to a created game.
 */
using Wildpath.Game.Platform;

namespace Wildpath.Game.Tests.Platform;

public class BuildFileTests
{
    /// <summary>
    /// The environment wins setting by setting: in the seventh row "wolf" replaces the file's
    /// "fox", test mode turns false, and the ads game id, given by neither, stays 5176093. The last
    /// row has two bad variables and expects two lines, while each row with a faulty file expects
    /// one line and the defaults.
    /// </summary>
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
        // A new GUID in the name keeps rows and parallel runs out of each other's directories.
        string dir = Path.Combine(Path.GetTempPath(), "wildpath-build-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, BuildFile.FileName);
            // With null the directory exists but the file does not; the first row expects defaults
            // and no log line, so a missing file is no fault.
            if (file != null)
            {
                File.WriteAllText(path, file);
            }
            // The limit of 2 splits at the first equals sign only, so a value may contain another.
            // Dropping empty entries makes an empty text give no variables; otherwise p[1] would
            // be out of range.
            var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
            var log = new List<string>();
            // A name the row does not list comes back as null, which is how an unset variable
            // looks to the reader.
            BuildValues v = BuildFile.Read(path, n => vars.GetValueOrDefault(n), log.Add);
            Assert.Equal((appId, gameId, testMode, logLines), (v.AppId, v.AdsGameId, v.AdsTestMode, log.Count));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The second row has port 2525 in the file and 465 in the environment, and 465 wins. In the
    /// third, 99999 is above the highest port, 65535, so the file's 2525 stands and one line is
    /// logged. In the fourth, 0 is refused and the default 587 is used. Where no share link is
    /// given, the store page for the app id is expected.
    /// </summary>
    [Theory]
    // file text, environment, expected "clock|server:port|user|feedback|share|developer", log lines
    [InlineData("{ \"worldClockAddress\": \"http://127.0.0.1:9/time\", \"mailServer\": \"smtp.test\", \"mailUser\": \"game@wildpath.test\", \"feedbackAddress\": \"fb@wildpath.test\", \"shareLink\": \"https://wildpath.test/get\", \"developerTime\": true }", "",
        "http://127.0.0.1:9/time|smtp.test:587|game@wildpath.test|fb@wildpath.test|https://wildpath.test/get|True", 0)]
    [InlineData("{ \"mailServer\": \"smtp.test\", \"mailPort\": 2525 }", "WILDPATH_WORLD_CLOCK=http://clock.test/;WILDPATH_MAIL_SERVER=smtp.env;WILDPATH_MAIL_PORT=465;WILDPATH_MAIL_USER=u@env.test;WILDPATH_FEEDBACK_ADDRESS=f@env.test;WILDPATH_SHARE_LINK=https://env.test/;WILDPATH_DEVELOPER_TIME=1",
        "http://clock.test/|smtp.env:465|u@env.test|f@env.test|https://env.test/|True", 0)]
    [InlineData("{ \"mailServer\": \"smtp.test\", \"mailPort\": 2525 }", "WILDPATH_MAIL_PORT=99999",
        "|smtp.test:2525|||https://play.google.com/store/apps/details?id=com.wildpath.game|False", 1)]
    [InlineData("{ \"mailPort\": 0 }", "", "|:587|||https://play.google.com/store/apps/details?id=com.wildpath.game|False", 1)]
    public void The_clock_and_mail_settings_come_from_the_file_and_the_environment_wins(string file, string env, string expected, int logLines)
    {
        string dir = Path.Combine(Path.GetTempPath(), "wildpath-build-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, BuildFile.FileName);
            File.WriteAllText(path, file);
            var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
            var log = new List<string>();
            BuildValues v = BuildFile.Read(path, n => vars.GetValueOrDefault(n), log.Add);
            // A null and an empty text print alike here, so the expected string does not tell them
            // apart.
            Assert.Equal(expected, $"{v.WorldClockAddress}|{v.MailServer}:{v.MailPort}|{v.MailUser}|{v.FeedbackAddress}|{v.ShareLink}|{v.DeveloperTime}");
            Assert.Equal(logLines, log.Count);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Two sources yield the password silently; the other three must leave it empty and say so in
    /// the log.
    /// </summary>
    [Theory]
    // where the password is given -> the password read, whether a line was logged
    [InlineData("environment", "hunter2-secret", false)]
    [InlineData("file outside content", "hunter2-secret", false)]
    [InlineData("file in content", "", true)]
    [InlineData("build.json", "", true)]
    [InlineData("missing file", "", true)]
    public void The_mail_password_comes_only_from_the_environment_or_a_file_outside_content_and_is_never_logged(string source, string expected, bool logged)
    {
        string root = Path.Combine(Path.GetTempPath(), "wildpath-build-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        try
        {
            string path = Path.Combine(content, BuildFile.FileName);
            // Only the build.json row puts the password in the settings file. The other rows get a
            // valid file, so a log line there can come only from where the password was looked
            // for.
            File.WriteAllText(path, source == "build.json"
                ? "{ \"mailServer\": \"smtp.test\", \"mailPassword\": \"hunter2-secret\" }"
                : "{ \"mailServer\": \"smtp.test\" }");
            string outside = Path.Combine(root, "mail-password");
            string inside = Path.Combine(content, "mail-password");
            // The two files hold the same text, so only their place separates the cases. The line
            // break at the end is missing from the expected value, so the reader has to drop it.
            File.WriteAllText(outside, "hunter2-secret\n");
            File.WriteAllText(inside, "hunter2-secret\n");
            var vars = new Dictionary<string, string>();
            switch (source)
            {
                case "environment": vars["WILDPATH_MAIL_PASSWORD"] = "hunter2-secret"; break;
                case "file outside content": vars["WILDPATH_MAIL_PASSWORD_FILE"] = outside; break;
                // This path leaves content and comes back in, naming the same file as the inside
                // one, so the refusal has to hold for a roundabout spelling too.
                case "file in content": vars["WILDPATH_MAIL_PASSWORD_FILE"] = Path.Combine(content, "..", "content", "mail-password"); break;
                case "missing file": vars["WILDPATH_MAIL_PASSWORD_FILE"] = Path.Combine(root, "no-such-file"); break;
            }
            var log = new List<string>();
            BuildValues v = BuildFile.Read(path, n => vars.GetValueOrDefault(n), log.Add);
            Assert.Equal(expected, v.MailPassword);
            Assert.Equal(logged, log.Count > 0);
            // Only the first part of the password is searched for, so a shortened form in a log
            // line fails as well.
            Assert.All(log, l => Assert.DoesNotContain("hunter2", l));
            Assert.DoesNotContain("hunter2", v.ToString());
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void The_mail_password_is_never_written_to_the_log()
    {
        var log = new List<string>();
        // The bad ads id carries the password's text on purpose: a log line that quoted the
        // refused value would fail the last assertion.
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
        // The lookup answers null for any name, so the values come from the shipped file alone,
        // and the empty log shows that nothing in it was refused. If no content directory is
        // found, Path.Combine throws on the null and the test fails.
        BuildFile.Read(Path.Combine(content!, BuildFile.FileName), _ => null, log.Add);
        Assert.Empty(log);
        using var host = GameHost.Create();
        // The link is read from the options of a created game, which also covers the way from the
        // file to the running code.
        Assert.Equal("https://play.google.com/store/apps/details?id=com.wildpath.game", host.Game.Options.Build.StorePage);
    }
}
