namespace GearRun.Engine;

public static class HumanBones
{
    /// <summary>Number of <see cref="HumanBone"/> values; they run from 0 to Count - 1 without gaps.</summary>
    public const int Count = (int)HumanBone.Jaw + 1;

    public static bool IsValid(HumanBone bone) => (uint)bone < Count;
}
