namespace GearRun.Engine;

/// <summary>A designer range drawn from uniformly; equal ends give a constant.</summary>
[Storable]
public record struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static FloatRange Constant(float value) => new(value, value);

    public readonly float Draw(Rand random) => Min == Max ? Min : random.Range(Min, Max);
}
