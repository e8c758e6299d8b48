using Raylib_cs;
using Wildpath.Runtime;
using Wildpath.Desktop.Hosting;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Diagnostics;

namespace Wildpath.Desktop.Sound;

/// <summary>
/// The sound card as the game's audio device: each frame the game's mix (already at the player's global,
/// music and sound volumes) is streamed into every buffer the card has finished with. With no card the game
/// keeps its silent device and the log says so once.
/// </summary>
internal sealed unsafe class SoundOutput : IAudioDevice
{
    public const int Rate = 48000;

    // About 43 ms a buffer, two in flight: enough to ride over a slow frame without gaps.
    public const int FramesPerBuffer = 2048;

    private readonly float[] _buffer = new float[FramesPerBuffer * 2];
    private AudioStream _stream;
    private bool _open;

    private SoundOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        _stream = Raylib.LoadAudioStream(Rate, 32, 2);
        _open = true;
        Raylib.PlayAudioStream(_stream);
    }

    public int SampleRate => Rate;

    /// <summary>
    /// Opens the card and hands it to the game; false when there is none, and then the console gets one
    /// line (what ALSA and raylib said on the way is in the log file).
    /// </summary>
    public static bool TryAttach(GameInstance game)
    {
        AlsaErrors.Silence();
        int alsaBefore = AlsaErrors.Count;
        RaylibLog.Hold();
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        IReadOnlyList<(LogLevel Level, string Line)> said = RaylibLog.Release();
        foreach ((LogLevel level, string line) in said)
        {
            game.Log.Write(ready ? level : LogLevel.Info, line);
        }
        int alsaErrors = AlsaErrors.Count - alsaBefore;
        if (alsaErrors > 0)
        {
            game.Log.Write($"ALSA reported {alsaErrors} error(s) while looking for a sound card.");
        }
        if (!ready)
        {
            game.Log.Warn("No sound device: the game runs silent.");
            return false;
        }
        game.Audio.Device = new SoundOutput();
        return true;
    }

    public void Pump(AudioSystem audio, float realSeconds)
    {
        if (!_open)
        {
            audio.Advance(realSeconds);
            return;
        }
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 2)
        {
            audio.Mix(_buffer, Rate);
            fixed (float* p = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
            }
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
    }
}
