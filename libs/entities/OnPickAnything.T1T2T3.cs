namespace GearRun.Libs.Entities;

/// <summary>The entity library's three-argument callback (pickup and stat events).</summary>
public delegate void OnPickAnything<in T1, in T2, in T3>(T1 first, T2 second, T3 third);
