using System.Diagnostics;
using System.Globalization;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

// Writes saved keys, one every fifth of a millisecond (many times what a game writes), until it is
// killed, and reports on stdout:
//   "<i> <timestamp>"  once write i has returned (Stopwatch ticks, the same clock as the test's)
//   "flushed <i>"      once a Flush() after write i has returned true
// Every fourth write is a group of three keys written together. The crash test checks that the
// file holds an unbroken run of the writes, every group whole or absent, every flushed write, and
// every write reported long enough before the kill.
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
long next = Stopwatch.GetTimestamp();
for (int i = 0; ; i++)
{
    next += Stopwatch.Frequency / 5000;
    while (Stopwatch.GetTimestamp() < next)
    {
        Thread.SpinWait(20);
    }
    string key = run + "/" + i.ToString(CultureInfo.InvariantCulture);
    string text = "value " + i.ToString(CultureInfo.InvariantCulture) + " ✓";
    if (i % 4 == 3)
    {
        store.WriteTogether(g =>
        {
            g.SetString(key, text);
            g.SetInt(key + "/pair", i);
            g.SetFloat(key + "/third", i + 0.5f);
            g.SetInt(run + "/last", i);
        });
    }
    else
    {
        switch (i % 3)
        {
            case 0:
                store.SetInt(key, i);
                break;
            case 1:
                store.SetFloat(key, i + 0.25f);
                break;
            default:
                store.SetString(key, text);
                break;
        }
        store.SetInt(run + "/last", i);
    }
    stdout.WriteLine(i.ToString(CultureInfo.InvariantCulture) + " " + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
    if (i % 25 == 24 && store.Flush())
    {
        stdout.WriteLine("flushed " + i.ToString(CultureInfo.InvariantCulture));
    }
}
