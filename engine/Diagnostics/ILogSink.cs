/*
 * Receives each line Log writes while enabled, in Sinks order.
 */
namespace GearRun.Engine;

public interface ILogSink
{
    void Write(LogLine line);
}
