/*
 * Names the start, continuation and end of triggers and contacts for PendingMessage.
 */
namespace GearRun.Engine;

internal enum MessageKind
{
    TriggerEnter,
    TriggerStay,
    TriggerLeave,
    ContactBegin,
    ContactPersist,
    ContactEnd,
}
