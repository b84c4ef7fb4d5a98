namespace GearRun.Engine;

/// <summary>What sort of value a designer setting holds, which decides how it is written in a content file.</summary>
public enum ValueKind
{
    Unsupported,
    Bool,
    Integer,
    Float,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Colour,
    LayerMask,
    List,
    Array,
    Record,
    Polymorphic,
    ObjectRef,
    TransformRef,
    ComponentRef,
    AssetRef,
    Event,
}
