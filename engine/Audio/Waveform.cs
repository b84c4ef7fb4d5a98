namespace GearRun.Engine;

public enum Waveform
{
    Sine = 0,
    Square = 1,
    Triangle = 2,
    Saw = 3,
    /// <summary>Random values, held for one cycle of the tone's frequency (white noise at 0 Hz).</summary>
    Noise = 4,
}
