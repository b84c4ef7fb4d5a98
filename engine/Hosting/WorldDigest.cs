using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// One number for the state of a world: the active scene, and for every object of the loaded scenes its name, its
/// place in the hierarchy, whether it is active, its local pose to the bit, and which of its behaviours are enabled.
/// Items worn are objects under bones and a level's result is which panels are shown, so two runs that end with the
/// same digest ended alike. The bits are hashed, not rounded: a replay on the same build must match exactly.
/// </summary>
public static class WorldDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        ulong h = Offset;
        Scene active = world.Scenes.ActiveScene;
        h = Mix(h, active.Name);
        h = Mix(h, (uint)active.BuildIndex);
        h = MixScene(h, active);
        h = MixScene(h, world.Scenes.PersistentScene);
        return h;
    }

    private static ulong MixScene(ulong h, Scene scene)
    {
        h = Mix(h, (uint)scene.RootCount);
        for (int i = 0; i < scene.RootCount; i++) h = MixObject(h, scene.GetRoot(i));
        return h;
    }

    private static ulong MixObject(ulong h, SceneObject o)
    {
        Transform t = o.Transform;
        h = Mix(h, o.Name);
        h = Mix(h, o.ActiveSelf ? 1u : 0u);
        h = Mix(h, t.LocalPosition);
        Quaternion q = t.LocalRotation;
        h = Mix(h, BitConverter.SingleToUInt32Bits(q.X));
        h = Mix(h, BitConverter.SingleToUInt32Bits(q.Y));
        h = Mix(h, BitConverter.SingleToUInt32Bits(q.Z));
        h = Mix(h, BitConverter.SingleToUInt32Bits(q.W));
        h = Mix(h, t.LocalScale);
        for (int i = 0; i < o.ComponentCount; i++)
            if (o.GetComponentAt(i) is Behaviour b) h = Mix(h, b.Enabled ? 3u : 2u);
        h = Mix(h, (uint)t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++) h = MixObject(h, t.GetChild(i).SceneObject);
        return h;
    }

    private static ulong Mix(ulong h, Vector3 v)
    {
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.X));
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.Y));
        return Mix(h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static ulong Mix(ulong h, string text)
    {
        foreach (char c in text) h = (h ^ c) * Prime;
        return (h ^ 0xFFFF) * Prime;
    }

    private static ulong Mix(ulong h, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            h = (h ^ (value & 0xFF)) * Prime;
            value >>= 8;
        }
        return h;
    }
}
