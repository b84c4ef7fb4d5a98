namespace GearRun.Engine;

/// <summary>
/// Turns state and trigger names into the numbers controllers are addressed by. The value is 32-bit FNV-1a over the
/// name's UTF-16 code units, each fed low byte first, then high byte, read as a signed int. It never changes between
/// runs or builds, so hashes may be cached in designer data.
/// </summary>
public static class AnimationHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    public static int Of(string? name)
    {
        uint hash = OffsetBasis;
        if (name != null)
        {
            for (int i = 0; i < name.Length; i++)
            {
                char c = name[i];
                hash = (hash ^ (byte)c) * Prime;
                hash = (hash ^ (byte)(c >> 8)) * Prime;
            }
        }
        return unchecked((int)hash);
    }
}
