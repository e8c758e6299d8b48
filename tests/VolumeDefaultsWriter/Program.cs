using System.Globalization;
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
using var log = new DebugLog();
log.LineWritten += line => Console.Error.WriteLine(line);
using PrefsStore store = PrefsStore.Open(args[0], log);
var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
stdout.WriteLine("ready");
for (int i = 0; ; i++)
{
    store.WriteTogether(g =>
    {
        g.DeleteKey(SoundManager.GlobalVolumeKey);
        g.DeleteKey(SoundManager.GlobalMusicVolumeKey);
        g.DeleteKey(SoundManager.GlobalSoundsVolumeKey);
    });
    SoundManager.WriteVolumeDefaults(store);
    stdout.WriteLine(i.ToString(CultureInfo.InvariantCulture));
}
