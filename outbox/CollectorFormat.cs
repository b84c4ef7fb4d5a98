namespace GearRun.Outbox;

/// <summary>What a collector takes: the generic JSON lines, or a ClickHouse table's JSONEachRow insert.</summary>
public enum CollectorFormat
{
    /// <summary>One event object a line (<c>parameters</c> as a JSON object), posted to the endpoint as it is.</summary>
    JsonLines,

    /// <summary>One table row a line (<c>parameters</c> as JSON text), posted as <c>INSERT INTO table FORMAT JSONEachRow</c>.</summary>
    ClickHouse,
}
