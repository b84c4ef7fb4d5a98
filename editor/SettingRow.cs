namespace GearRun.Editor;

/// <summary>
/// One line of the settings sheet: a setting of the selected piece, its value as the file has it (or as its template
/// gives it, when the level does not set it) and how it may be changed. <see cref="Component"/> is null for the
/// piece's own place and turn; <see cref="Choices"/> are JSON value texts with the names they are shown by.
/// </summary>
public sealed record SettingRow(string Label, string Value, SettingRowKind Kind, string? Component, string Field,
    float Step = 0f, IReadOnlyList<(string Json, string Shown)>? Choices = null, bool SetHere = false, string? Range = null);
