namespace GearRun.Libs.Animation;

/// <summary>The animation library's parameterless callback: completion callbacks and clip events.</summary>
public delegate void OnDoAnything();
