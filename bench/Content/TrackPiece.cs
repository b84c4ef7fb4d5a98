using System.Numerics;
using GearRun.Engine;

namespace GearRun.Bench.Content;

/// <summary>A component with a typical spread of designer settings, including a reference to another object.</summary>
public sealed class TrackPiece : Behaviour
{
    public float Speed = 1f;
    public int Lane;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Colour Tint = Colour.White;
    public List<float> Heights = new();
    public SceneObject? Next;
    public TrackPiece? Leader;
}
