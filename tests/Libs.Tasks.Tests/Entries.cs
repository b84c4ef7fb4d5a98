using System.Collections;
using GearRun.Engine;
using GearRun.Libs.Conditions;

namespace GearRun.Libs.Tasks.Tests;

/// <summary>A designer's task entry: notes its name and the frame it ran on; as a routine, takes Frames frames.</summary>
[Storable]
public sealed class NoteTask : ITask, ITaskAsync
{
    public string Id = "";
    public int Frames;
    public Rig Rig = null!;

    public void Execute() => Rig.Note(Id);

    public IEnumerator ExecuteAsync()
    {
        Rig.Note(Id + ".start");
        for (int i = 0; i < Frames; i++) yield return null;
        Rig.Note(Id + ".end");
    }
}

/// <summary>A designer's condition asset entry answering as set.</summary>
[Storable]
public sealed class Switch : ICondition
{
    public bool On;
    public int Checks;

    public bool Validate()
    {
        Checks++;
        return On;
    }
}

/// <summary>A task asset specialised for one argument, as a project would make one.</summary>
public sealed class NamedTaskAsset : TaskAsset<string>
{
}

/// <summary>A designer's one-argument entry.</summary>
[Storable]
public sealed class GreetTask : ITask<string>
{
    public List<string> Heard = new();

    public void Execute(string t1) => Heard.Add(t1);
}
