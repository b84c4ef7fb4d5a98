namespace GearRun.Engine;

/// <summary>So many particles at once, this many seconds into each cycle of the effect.</summary>
[Storable]
public record struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
