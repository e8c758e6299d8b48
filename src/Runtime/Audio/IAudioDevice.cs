namespace Wildpath.Runtime.Audio;

/// <summary>
/// Where the mix goes. Once a frame, on the main loop, the audio system hands the device the real
/// seconds that passed; the device either pulls that much sound with <see cref="AudioSystem.Mix"/>
/// (a sound card stream) or lets the time pass with <see cref="AudioSystem.Advance"/> (no sound card).
/// Either way voices move on, so clips end when they would have ended on a speaker.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Frames per second the device plays.</summary>
    int SampleRate { get; }

    void Pump(AudioSystem audio, float realSeconds);
}
