using System.Numerics;
using GearRun.Engine;

namespace GearRun.Bench.Core;

/// <summary>The simplest real per-frame work: nudge the transform along.</summary>
public sealed class Mover : Behaviour
{
    protected internal override void OnUpdate() => Transform.LocalPosition += new Vector3(0f, 0f, World.Time.DeltaTime);
}
