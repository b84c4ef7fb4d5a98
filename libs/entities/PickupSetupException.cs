namespace GearRun.Libs.Entities;

/// <summary>
/// Thrown by a pickup task whose set-up is wrong (an item or a character missing what the task needs): the pickup
/// ends there, as any throw does, and the pickable logs the message alone, one error line, which names the item and
/// the setting. Content mistakes, not bugs: the pickup ends this way even where other exceptions are rethrown.
/// </summary>
public sealed class PickupSetupException(string message) : Exception(message);
