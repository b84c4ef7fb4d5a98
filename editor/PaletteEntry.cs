namespace GearRun.Editor;

/// <summary>One template a level can place: its file, its name (the file's stem: the picture's name too) and its kind.</summary>
public sealed record PaletteEntry(string Path, string Name, string Kind);
