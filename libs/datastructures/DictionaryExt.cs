namespace GearRun.Libs.DataStructures;

/// <summary>Home for dictionary helpers; none are needed yet.</summary>
public static class DictionaryExt
{
}
