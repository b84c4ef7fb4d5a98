namespace GearRun.Outbox;

/// <summary>A ClickHouse server that refused a query or could not be read; the message names the server, never a password.</summary>
public sealed class ClickHouseException(string message) : Exception(message);
