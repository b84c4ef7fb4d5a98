using System.Numerics;
using GearRun.Engine;

namespace GearRun.Libs.AI;

/// <summary>An actor's decision: where to head. The library only decides; a subscriber moves the actor.</summary>
public class AIOutput
{
    public Transform? Target { get; internal set; }

    public Vector3 TargetPoint { get; internal set; }

    public Vector3 TargetDirection { get; internal set; }
}
