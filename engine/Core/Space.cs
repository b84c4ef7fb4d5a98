namespace GearRun.Engine;

/// <summary>Which frame a rotation or translation is expressed in.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
