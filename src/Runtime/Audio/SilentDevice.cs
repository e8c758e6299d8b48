namespace Wildpath.Runtime.Audio;

/// <summary>The device of a game with no sound card: time passes, nothing is heard.</summary>
public sealed class SilentDevice : IAudioDevice
{
    public int SampleRate => 44100;

    public void Pump(AudioSystem audio, float realSeconds) => audio.Advance(realSeconds);

    public void Dispose()
    {
    }
}
