using System.Numerics;

namespace GearRun.Engine;

/// <summary>Up to four contact points between two shapes with one normal, pointing from the first shape to the second.</summary>
internal struct Manifold
{
    public const int MaxPoints = 4;

    public Vector3 Normal;
    public int Count;
    public ManifoldPoints Points;

    public void Add(Vector3 point, float separation)
    {
        if (Count >= MaxPoints) return;
        Points[Count] = new ManifoldPoint { Point = point, Separation = separation };
        Count++;
    }

    public readonly float MinSeparation
    {
        get
        {
            float min = float.PositiveInfinity;
            for (int i = 0; i < Count; i++) min = MathF.Min(min, Points[i].Separation);
            return min;
        }
    }

    public void Flip() => Normal = -Normal;
}
