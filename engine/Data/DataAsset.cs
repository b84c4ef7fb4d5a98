namespace GearRun.Engine;

/// <summary>
/// Base of every designer data asset. One shared instance per content file: game code compares assets by
/// identity, so never copy one.
/// </summary>
public abstract class DataAsset
{
    public string Name = "";
}
