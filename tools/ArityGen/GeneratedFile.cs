namespace GearRun.Tools.ArityGen;

/// <summary>One output file: its path relative to the repository root, with forward slashes, and its text.</summary>
public sealed record GeneratedFile(string RelativePath, string Text);
