using System.Collections;
using System.Reflection;

namespace GearRun.Engine;

/// <summary>
/// Finds the designer references that built content leaves empty although a component needs them
/// ([<see cref="MustWireAttribute"/>] is an error, [<see cref="ShouldWireAttribute"/>] a warning). A reference is
/// empty when it is unset, or an empty list or text. Run after building, so template instances count with their
/// overrides; nothing in the built objects has run, so nothing has filled a reference in by code yet.
/// </summary>
public static class WiringCheck
{
    public static void Check(string file, Scene scene, List<ContentError> problems)
    {
        for (int i = 0; i < scene.RootCount; i++) Check(file, scene.GetRoot(i), problems);
    }

    public static void Check(string file, SceneObject root, List<ContentError> problems) => Walk(file, root, root.Name, problems);

    private static void Walk(string file, SceneObject o, string path, List<ContentError> problems)
    {
        for (int i = 0; i < o.ComponentCount; i++)
        {
            Component component = o.GetComponentAt(i);
            foreach (StoredField field in StoredType.For(component.GetType()).Fields)
            {
                FieldInfo f = field.Field;
                MustWireAttribute? must = f.GetCustomAttribute<MustWireAttribute>();
                ShouldWireAttribute? should = must == null ? f.GetCustomAttribute<ShouldWireAttribute>() : null;
                if (must == null && should == null) continue;
                if (!IsEmpty(field.Get(component))) continue;
                string without = must?.Without ?? should!.Without;
                string problem = $"{(must != null ? "must" : "should")} be wired, but is left empty" + (without.Length > 0 ? ": " + without : "");
                problems.Add(new ContentError(file, $"{path} ({TypeNames.Display(component.GetType())}).{field.Name}", problem, IsWarning: must == null));
            }
        }
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            Walk(file, child, path + "/" + child.Name, problems);
        }
    }

    private static bool IsEmpty(object? value) => value switch
    {
        null => true,
        string s => s.Length == 0,
        ICollection c => c.Count == 0,
        Component c => c.IsDestroyed,
        _ => false,
    };
}
