namespace GearRun.Libs.Input.Tests;

/// <summary>A module type derived from another listed type, for the exact-type lookup.</summary>
public sealed class LoudRecordingModule(List<string> journal, string name) : RecordingModule(journal, name);
