namespace GearRun.Engine;

/// <summary>
/// Where preferences live between runs. Values are boxed <see cref="int"/>, <see cref="float"/> or
/// <see cref="string"/>, and a store must give each back as the kind it was written as.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>Everything stored; empty when nothing has been stored yet.</summary>
    IReadOnlyDictionary<string, object> Load();

    /// <summary>Replaces everything stored with these values.</summary>
    void Write(IReadOnlyDictionary<string, object> values);
}
