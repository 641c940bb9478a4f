namespace Strikepoint.Engine.Audio;

/// <summary>
/// Where the mixed sound goes. The audio system calls <see cref="Pump"/> on the main thread at the end of every
/// frame, after it has updated every voice's level and position; the backend pulls as many frames as its device
/// wants with <see cref="AudioSystem.Mix"/>. No other thread ever touches the voices.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>True when sound actually reaches a device.</summary>
    bool IsAudible { get; }

    void Pump(AudioSystem audio, float realDeltaSeconds);
}
