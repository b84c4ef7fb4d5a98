namespace GearRun.Engine;

/// <summary>How an object shows in an editor's views. Stored for tools; the runtime never reads it.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSave = 4,
    NotEditable = 8,
    HideAndDontSave = HideInHierarchy | HideInInspector | DontSave | NotEditable,
}
