namespace GearRun.Editor;

public enum SaveOutcome
{
    /// <summary>The file now holds the edited level.</summary>
    Saved,

    /// <summary>Nothing changed since the last save; the file was left alone.</summary>
    Unchanged,

    /// <summary>The file on disk is not the one opened (edited by hand, or by another tool): nothing was written. Ask.</summary>
    ChangedOnDisk,
}
