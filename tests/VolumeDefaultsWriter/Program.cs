using System.Globalization;
using Wildpath.Game;
using Wildpath.Game.Audio;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Storage;

// Plays a first run's volume defaults over and over until it is killed: removes the three volume keys,
// then writes the defaults as the sound settings do. The crash test checks that a kill leaves all three
// keys or none.
//   dotnet VolumeDefaultsWriter.dll <db path>
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: VolumeDefaultsWriter <db path>");
    return 2;
}
using var log = new DebugLog(Console.Error, LogLevel.Info);
using PrefsStore store = PrefsStore.Open(args[0], log);
var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
stdout.WriteLine("ready");
for (int i = 0; ; i++)
{
    store.WriteTogether(g =>
    {
        g.DeleteKey(SavedKeys.GlobalVolume);
        g.DeleteKey(SavedKeys.MusicVolume);
        g.DeleteKey(SavedKeys.SoundsVolume);
    });
    SoundManager.WriteVolumeDefaults(store);
    stdout.WriteLine(i.ToString(CultureInfo.InvariantCulture));
}
