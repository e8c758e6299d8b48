using System.Globalization;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

// Writes saved keys as fast as it can and reports each write once it has returned, until it is
// killed. The crash test checks that every reported write survives the kill.
//   dotnet StoreCrashWriter.dll <db path> [run name]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: StoreCrashWriter <db path> [run name]");
    return 2;
}
string run = args.Length > 1 ? args[1] : "run";
using var log = new DebugLog(Console.Error, LogLevel.Info);
using PrefsStore store = PrefsStore.Open(args[0], log);
var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
stdout.WriteLine("ready");
for (int i = 0; ; i++)
{
    string key = run + "/" + i.ToString(CultureInfo.InvariantCulture);
    switch (i % 3)
    {
        case 0:
            store.SetInt(key, i);
            break;
        case 1:
            store.SetFloat(key, i + 0.25f);
            break;
        default:
            store.SetString(key, "value " + i.ToString(CultureInfo.InvariantCulture) + " ✓");
            break;
    }
    store.SetInt(run + "/last", i);
    stdout.WriteLine(i.ToString(CultureInfo.InvariantCulture));
}
