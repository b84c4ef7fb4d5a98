namespace GearRun.Libs.Entities;

/// <summary>The entity library's parameterless callback.</summary>
public delegate void OnPickAnything();
