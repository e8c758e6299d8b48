using System.Globalization;
using Wildpath.Game;
using Wildpath.Game.Frontend.Shops;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.UI;

// Plays a player buying every outfit of the menu, by clicks, until it is killed: a headless game on the
// repo's content with its saved keys in the given folder, a balance big enough for everything, each
// item tapped and bought in turn. Reports on stdout:
//   "ready"                 once the selection screen is open
//   "bought <list> <item>"  once a purchase's click has returned (it flushes before that)
//   "done"                  once everything is owned
// The crash test checks that the coins left and the items owned always add up to the first balance.
//   dotnet PurchaseCrashWriter.dll <data folder>
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PurchaseCrashWriter <data folder>");
    return 2;
}
const int firstBalance = 1_000_000;
const string selection = "Menu/Canvas/CharacterSelection/";
using var host = new HeadlessHost(o =>
{
    o.LogToFile = false;
    o.DataDirectory = args[0];
}, 0.1f, WildpathGame.Create); // coarse frames: the menu opens in few of them
if (!host.Game.Prefs.HasKey(SavedKeys.Coins))
{
    host.Game.Prefs.SetInt(SavedKeys.Coins, firstBalance);
    host.Game.Prefs.Flush();
}
host.Game.Screen.SetSize(1280, 720);
host.LoadScene(SceneNames.MainMenu);
// A new player first closes the daily window that slides in over the menu.
RectTransform dailyWindow = host.Game.FindByPath("DailyRewards/Canvas/Modal")!.GetComponent<RectTransform>()!;
if (!host.RunUntil(() => dailyWindow.SceneObject.ActiveInHierarchy && dailyWindow.AnchoredPosition == System.Numerics.Vector2.Zero, 15))
{
    Console.Error.WriteLine("the daily window never came");
    return 3;
}
host.ClickPath("DailyRewards/Canvas/Modal/Window/CloseWindow");
host.Seconds(1.1);
host.ClickPath("Menu/Canvas/PlayPanel/Animals");
host.Seconds(1.1);
var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
stdout.WriteLine("ready");
foreach ((string button, string who) in new[] { ("Male", "His"), ("Female", "Her") })
{
    host.ClickPath(selection + button);
    host.Frame();
    foreach ((string tab, string kind) in new[] { ("Hat", "hats"), ("Mask", "masks"), ("Coat", "coats") })
    {
        host.ClickPath($"{selection}{who} outfits/Tabs/{tab}");
        host.Seconds(0.6);
        string list = $"{selection}{who} outfits/Window/Lists/{who} {kind}/";
        ItemManager items = host.Game.FindByPath(list.TrimEnd('/'))!.GetComponent<ItemManager>()!;
        for (int i = 1; i < items.sprite.Length; i++)
        {
            if (items.IsOwned(i))
            {
                continue;
            }
            host.ClickPath(list + "Items/Item " + i.ToString(CultureInfo.InvariantCulture));
            host.ClickPath(list + "Buy");
            stdout.WriteLine($"bought {items.ItemName}|{i.ToString(CultureInfo.InvariantCulture)}");
            // Still far quicker than a player's taps, but spread enough for kills to land among them.
            Thread.Sleep(3);
        }
    }
}
stdout.WriteLine("done");
Thread.Sleep(Timeout.Infinite);
return 0;
