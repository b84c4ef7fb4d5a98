namespace GearRun.Engine;

/// <summary>
/// Where sound is heard: the host's audio device. It is handed the bank before anything plays and keys effects
/// by their index in it. The engine decides what plays (settings, the voice cap); an output only plays it.
/// </summary>
public interface IAudioOutput
{
    void PlayEffect(int index, float volume);

    /// <summary>Starts, restarts at the volume or stops the bank's music loop.</summary>
    void SetMusic(bool playing, float volume);

    /// <summary>Once a frame from the host: keeps streamed music fed.</summary>
    void Update();
}
