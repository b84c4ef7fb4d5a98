/*
 * Turns one arity and one form, value or array, into the type lists, parameter lists and names
 * that templates ask for. The generator makes one instance per combination, uses FileSuffix for
 * the file's name and Apply for its text. Instances do not change, so one shape can serve many
 * templates.
 */
namespace GearRun.Tools.ArityGen;

/// <summary>
/// The words that differ between one arity of a family and the next, and between its value and array forms.
/// Templates name them as {{Token}}.
/// </summary>
public sealed class Shape
{
    /// <summary>
    /// The arity must not be negative: Enumerable.Range throws on it, though only once FileSuffix
    /// or Apply is used.
    /// </summary>
    public Shape(int arity, bool arrays)
    {
        Arity = arity;
        Arrays = arrays;
    }

    public int Arity { get; }

    public bool Arrays { get; }

    /// <summary>"", ".T1", ".T1T2"… for file names, as the engine names its arity files.</summary>
    public string FileSuffix => Arity == 0 ? "" : "." + string.Concat(Enumerable.Range(1, Arity).Select(i => $"T{i}"));

    /// <summary>
    /// For two array arguments {{TP}} gives "&lt;T1, T2&gt;", {{P}} gives "T1[] t1, T2[] t2" and
    /// {{A}} gives "t1, t2". The tokens with a comma inside bring it along only when there are
    /// arguments, so "(int x{{, P}})" becomes "(int x)" at arity 0 rather than ending in a stray
    /// comma.
    /// </summary>
    public string Apply(string template)
    {
        string[] types = Enumerable.Range(1, Arity).Select(i => $"T{i}").ToArray();
        string[] names = Enumerable.Range(1, Arity).Select(i => $"t{i}").ToArray();
        string typeParams = Arity == 0 ? "" : "<" + string.Join(", ", types) + ">";
        string typeParamsIn = Arity == 0 ? "" : "<" + string.Join(", ", types.Select(t => "in " + t)) + ">";
        string parameters = string.Join(", ", types.Select((t, i) => (Arrays ? t + "[]" : t) + " " + names[i]));
        string arguments = string.Join(", ", names);
        return template
            .Replace("{{TP}}", typeParams)
            .Replace("{{TPin}}", typeParamsIn)
            .Replace("{{P}}", parameters)
            .Replace("{{A}}", arguments)
            .Replace("{{P, }}", Arity == 0 ? "" : parameters + ", ")
            .Replace("{{A, }}", Arity == 0 ? "" : arguments + ", ")
            .Replace("{{, P}}", Arity == 0 ? "" : ", " + parameters)
            .Replace("{{, A}}", Arity == 0 ? "" : ", " + arguments)
            .Replace("{{Suffix}}", Arrays ? "TArray" : "")
            .Replace("{{GetTask}}", Arrays ? "GetTaskTArray" : "GetTask")
            .Replace("{{Callback}}", Arrays ? "OnDoAnythingArray" : "OnDoAnything")
            .Replace("{{AsyncCallback}}", Arrays ? "OnDoAnythingAsyncArray" : "OnDoAnythingAsync")
            .Replace("{{ITask}}", Arrays ? "ITaskArray" : "ITask")
            .Replace("{{ITaskAsync}}", Arrays ? "ITaskArrayAsync" : "ITaskAsync")
            .Replace("{{Args}}", Arity == 0 ? "no arguments" : Arrays ? $"one array per argument type ({Arity})" : $"{Arity} argument{(Arity == 1 ? "" : "s")}");
    }
}
