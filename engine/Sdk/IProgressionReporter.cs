namespace GearRun.Engine;

/// <summary>The progression reporter: progression events, each kept as it is given (there is no flush).</summary>
public interface IProgressionReporter
{
    void Initialize();

    void AddProgressionEvent(ProgressionStatus status, string progression01);

    void AddProgressionEvent(ProgressionStatus status, string progression01, string progression02);
}
