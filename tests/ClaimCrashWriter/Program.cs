using System.Globalization;
using Wildpath.Game;
using Wildpath.Game.Frontend.Prizes;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

// Claims the daily prize over and over, a day apart each time, until it is killed; it reports each
// claim's balance once it has returned. The crash test checks that every kill left a whole claim or none.
//   dotnet ClaimCrashWriter.dll <data folder>
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: ClaimCrashWriter <data folder>");
    return 2;
}
using var host = new HeadlessHost(o =>
{
    o.DataDirectory = args[0];
    o.LogToFile = false;
}, 1f / 60f, WildpathGame.Create);
Wildpath.Game.Platform.BuildFile.Use(host.Game, new Wildpath.Game.Platform.BuildValues());
host.LoadScene("Claims", () =>
{
    var root = new SceneObject("DailyRewards");
    var rules = root.AddComponent<DailyRewards>();
    for (int d = 1; d <= 7; d++)
    {
        rules.rewards.Add(new Reward { unit = "Coins", reward = d * 100 });
    }
    return new[] { root };
});
var daily = host.Game.FindComponent<DailyRewards>()!;
if (!host.RunUntil(() => daily.isInitialized, 5))
{
    Console.Error.WriteLine("the prize clock did not start");
    return 1;
}
var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
stdout.WriteLine("ready");
var prefs = host.Game.Prefs;
for (int i = 0; ; i++)
{
    // As if the last claim was yesterday: the next day is open.
    prefs.SetString(SavedKeys.LastRewardTime, DeviceClock.Write(daily.now.AddHours(-30)));
    daily.CheckRewards();
    daily.ClaimPrize();
    // The balance a returned claim promised: the crash test finds at least this much on disk.
    stdout.WriteLine(prefs.GetInt(SavedKeys.Coins).ToString(CultureInfo.InvariantCulture));
}
