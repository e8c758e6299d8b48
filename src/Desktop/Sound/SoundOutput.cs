using Raylib_cs;
using Wildpath.Runtime;

namespace Wildpath.Desktop.Sound;

/// <summary>
/// Streams the game's mixed sound to the audio device. With no device the game runs silent and the log
/// says so once.
/// </summary>
internal sealed unsafe class SoundOutput : IDisposable
{
    public const int SampleRate = 48000;
    public const int FramesPerBuffer = 1024;

    private readonly GameInstance _game;
    private readonly float[] _buffer = new float[FramesPerBuffer * 2];
    private AudioStream _stream;
    private bool _open;

    private SoundOutput(GameInstance game)
    {
        _game = game;
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        _open = true;
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Opens the device, or returns null (and logs once) when there is none.</summary>
    public static SoundOutput? TryOpen(GameInstance game)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            game.Log.Write("No sound device: the game runs silent.");
            return null;
        }
        return new SoundOutput(game);
    }

    /// <summary>Fills every buffer the device has finished with; call once a frame.</summary>
    public void Pump()
    {
        if (!_open)
        {
            return;
        }
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            Mix(_buffer);
            fixed (float* p = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
            }
        }
    }

    private void Mix(Span<float> interleavedStereo)
    {
        interleavedStereo.Clear();
        _ = _game;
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
