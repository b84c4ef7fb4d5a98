/*
 * Records the physics messages a scene object receives as ordered text lines that tests can
 * compare. The trigger and contact overrides funnel into Note, which appends the line and then
 * calls OnMessage. Contact overrides store the Contact first, so a callback finds both already
 * recorded.
 */
namespace GearRun.Engine.Tests.Physics;

/// <summary>Writes every physics message it receives as "kind:other object", and keeps the contacts.</summary>
public sealed class MessageLog : Behaviour
{
    public List<string> Lines { get; } = new();

    public List<Contact> Contacts { get; } = new();

    public Action<MessageLog, string>? OnMessage { get; set; }

    public int Count(string line) => Lines.Count(l => l == line);

    protected internal override void OnTriggerEnter(Collider other) => Note("enter", other);
    protected internal override void OnTriggerStay(Collider other) => Note("stay", other);
    protected internal override void OnTriggerLeave(Collider other) => Note("leave", other);

    protected internal override void OnContactBegin(Contact contact)
    {
        Contacts.Add(contact);
        Note("begin", contact.Collider);
    }

    protected internal override void OnContactPersist(Contact contact)
    {
        Contacts.Add(contact);
        Note("persist", contact.Collider);
    }

    protected internal override void OnContactEnd(Contact contact)
    {
        Contacts.Add(contact);
        Note("end", contact.Collider);
    }

    private void Note(string kind, Collider other)
    {
        // The name comes from the collider's own object, so a child part logs as "begin:Part" even
        // when its body sits on a parent.
        string line = $"{kind}:{other.SceneObject.Name}";
        Lines.Add(line);
        OnMessage?.Invoke(this, line);
    }
}
