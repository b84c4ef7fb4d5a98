namespace GearRun.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<PendingMessage> _messages = new(64);
    private readonly List<Behaviour> _receivers = new(64);
    private bool _calledOut;
    private int _componentsSeen;
    private int _receiverStamp = 1;

    /// <summary>
    /// Ends and leaves first (in the previous step's pair order), then begins, enters, persists and stays (in this
    /// step's pair order). Pairs come in the order the broadphase finds them, which depends only on the order in
    /// which colliders and bodies were enabled and moved, never on hashing or timing: the same scene says the same
    /// things in the same order every run.
    /// </summary>
    private void SendMessages()
    {
        _messages.Clear();
        _calledOut = false;
        // What a pair knows of its receivers holds until any object's components change or a collider moves to
        // another body (whose object may have receivers of its own).
        int components = Volatile.Read(ref SceneObject.ComponentChanges);
        if (components != _componentsSeen)
        {
            _componentsSeen = components;
            _receiverStamp++;
        }
        for (int j = 0; j < _prevPairCount; j++)
        {
            ref ColliderPair q = ref _prevPairs[j];
            if (!q.Reported || q.Dead || q.Carried || (q.Handles == 0 && q.HandlesStamp == _receiverStamp)) continue;
            if (q.Next >= 0 && _pairs[q.Next].Reported && _pairs[q.Next].Trigger == q.Trigger) continue;
            _messages.Add(new PendingMessage(q.Trigger ? MessageKind.TriggerLeave : MessageKind.ContactEnd, j, true));
        }
        for (int i = 0; i < _pairCount; i++)
        {
            ref ColliderPair p = ref _pairs[i];
            if (!p.Reported) continue;
            if (p.HandlesStamp != _receiverStamp)
            {
                p.Handles = ReceiverMask(p.A) | ReceiverMask(p.B);
                p.HandlesStamp = _receiverStamp;
            }
            if (p.Handles == 0)
            {
                // Nobody to tell; it still counts as said, so that a receiver added later hears its end.
                p.Announced = true;
                continue;
            }
            int was = p.Previous;
            bool before = p.Carried || (was >= 0 && _prevPairs[was].Reported && !_prevPairs[was].Dead && _prevPairs[was].Trigger == p.Trigger);
            p.Announced = before;
            MessageKind kind = p.Trigger
                ? before ? MessageKind.TriggerStay : MessageKind.TriggerEnter
                : before ? MessageKind.ContactPersist : MessageKind.ContactBegin;
            _messages.Add(new PendingMessage(kind, i, false));
        }

        for (int m = 0; m < _messages.Count; m++)
        {
            PendingMessage message = _messages[m];
            if (message.FromPrevious)
            {
                SendBoth(message.Kind, ref _prevPairs[message.Pair]);
                continue;
            }
            ref ColliderPair p = ref _pairs[message.Pair];
            // A receiver earlier in the list may have switched one of the two off; it has had its end already. Until
            // some receiver has run, nothing can have been switched off.
            if (p.Dead || (_calledOut && (p.A.Physics != this || p.B.Physics != this))) continue;
            p.Announced = true;
            SendBoth(message.Kind, ref p);
        }
        _messages.Clear();
    }

    /// <summary>A collider going away in contact: its pairs end now, with a message when they had begun.</summary>
    private void EndPairsOf(Collider c)
    {
        for (int i = 0; i < _pairCount; i++)
        {
            ref ColliderPair p = ref _pairs[i];
            if (p.Dead || (p.A != c && p.B != c)) continue;
            p.Dead = true;
            // Counted off now: the slot may go to another collider before the next step.
            _pairCounts[p.SlotA]--;
            _pairCounts[p.SlotB]--;
            p.A.AttachedBody?.WakeUp();
            p.B.AttachedBody?.WakeUp();
            if (p.Reported && p.Announced) SendBoth(p.Trigger ? MessageKind.TriggerLeave : MessageKind.ContactEnd, ref p);
            // Nothing reads a dead pair's colliders again, but the pair stays in the arrays until they turn over twice:
            // holding the collider till then would hold its object and, through parent and children, its whole scene.
            p.A = null!;
            p.B = null!;
        }
    }

    private void SendBoth(MessageKind kind, ref ColliderPair pair)
    {
        bool ending = kind is MessageKind.TriggerLeave or MessageKind.ContactEnd;
        Send(kind, pair.A, pair.B, ref pair, true);
        if (ending || !pair.Dead) Send(kind, pair.B, pair.A, ref pair, false);
    }

    private void Send(MessageKind kind, Collider self, Collider other, ref ColliderPair pair, bool selfIsFirst)
    {
        // Most sides take one kind of message only (a pickup its start), and a pair that goes on is told so every
        // step: a side that takes nothing of this kind is not looked at.
        int handles = 1 << (int)kind;
        if ((ReceiverMask(self) & handles) == 0) return;
        int start = _receivers.Count;
        try
        {
            CollectReceivers(self.SceneObject, handles);
            RigidBody? body = self.AttachedBody;
            if (body != null && body.SceneObject != self.SceneObject) CollectReceivers(body.SceneObject, handles);
            if (_receivers.Count == start) return;
            _calledOut = true;
            bool contact = kind is MessageKind.ContactBegin or MessageKind.ContactPersist or MessageKind.ContactEnd;
            Contact info = contact
                ? new Contact(self, other, pair.Manifold, selfIsFirst, selfIsFirst ? pair.VelocityA - pair.VelocityB : pair.VelocityB - pair.VelocityA)
                : default;
            for (int i = start; i < _receivers.Count; i++)
            {
                Behaviour receiver = _receivers[i];
                if (!receiver.IsActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case MessageKind.TriggerEnter: receiver.OnTriggerEnter(other); break;
                        case MessageKind.TriggerStay: receiver.OnTriggerStay(other); break;
                        case MessageKind.TriggerLeave: receiver.OnTriggerLeave(other); break;
                        case MessageKind.ContactBegin: receiver.OnContactBegin(info); break;
                        case MessageKind.ContactPersist: receiver.OnContactPersist(info); break;
                        default: receiver.OnContactEnd(info); break;
                    }
                }
                catch (Exception e) when (!World.RethrowExceptions)
                {
                    World.ReportException(receiver, e);
                }
            }
        }
        finally
        {
            _receivers.RemoveRange(start, _receivers.Count - start);
        }
    }

    /// <summary>
    /// The messages something on the collider's object or its body's object handles (bits by kind). Most colliders
    /// (floors, walls, props) have nothing there, and most others take one kind only (a pickup its start); looking at
    /// their components for every pair of every step is what a big level pays for most in messages, so the answer is
    /// kept until any object gains or loses a component.
    /// </summary>
    private static int ReceiverMask(Collider c)
    {
        int now = Volatile.Read(ref SceneObject.ComponentChanges);
        if (c.ReceiversSeen == now) return c.ReceiverMask;
        RigidBody? body = c.AttachedBody;
        int mask = MessagesOf(c.SceneObject);
        if (body != null && body.SceneObject != c.SceneObject) mask |= MessagesOf(body.SceneObject);
        c.ReceiverMask = mask;
        c.ReceiversSeen = now;
        return mask;
    }

    private static int MessagesOf(SceneObject o)
    {
        int mask = 0;
        for (int i = 0; i < o.ComponentCount; i++) mask |= MessagesOf(o.GetComponentAt(i));
        return mask;
    }

    /// <summary>
    /// The messages a component handles, from its type's table (made once per type): only behaviours that override
    /// a message's method are told it, so a pair whose objects handle nothing is never looked at again until their
    /// components change, and the rest skip the components that would do nothing with it.
    /// </summary>
    private static int MessagesOf(Component c)
    {
        int mask = c.MessageMask;
        if (mask < 0) c.MessageMask = mask = c is Behaviour b ? (b.Info ??= BehaviourInfo.For(b.GetType())).Messages : 0;
        return mask;
    }

    private void CollectReceivers(SceneObject o, int handles)
    {
        for (int i = 0; i < o.ComponentCount; i++)
        {
            Component c = o.GetComponentAt(i);
            if ((MessagesOf(c) & handles) != 0) _receivers.Add((Behaviour)c);
        }
    }
}
