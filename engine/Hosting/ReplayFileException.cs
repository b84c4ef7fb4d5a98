namespace GearRun.Engine;

/// <summary>A replay file that cannot be played: not one, damaged, or made by another build or other content.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
