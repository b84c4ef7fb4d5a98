/*
 * Tells a node's JSON form; true, false and null share Literal.
 */
namespace GearRun.Editor;

public enum JsonNodeKind
{
    Object,
    Array,
    String,
    Number,
    Literal,
}
