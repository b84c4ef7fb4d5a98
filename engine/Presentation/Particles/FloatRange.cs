namespace GearRun.Engine;

/// <summary>A designer range drawn from uniformly; equal ends give a constant.</summary>
public record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public float Draw(Rand random) => Min == Max ? Min : random.Range(Min, Max);
}
