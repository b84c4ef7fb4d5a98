using System.Collections;
using System.Numerics;

namespace GearRun.Engine.Tests.Hosting;

/// <summary>Follows the dragged pointer and hops by a random amount every half second of real time: it uses everything a replay has to bring back.</summary>
public sealed class Wanderer : Behaviour
{
    protected internal override void OnStart() => StartRoutine(Hop());

    protected internal override void OnUpdate()
    {
        if (World.Input.GetPointer(0)) Transform.Position += new Vector3(World.Input.PointerDelta.X, 0f, -World.Input.PointerDelta.Y) * World.Time.DeltaTime;
        if (World.Input.GetKey(Key.Space)) Transform.Position += Vector3.UnitY * World.Time.DeltaTime;
    }

    private IEnumerator Hop()
    {
        while (true)
        {
            yield return Wait.RealSeconds(0.5f);
            Transform.Position += new Vector3(World.Random.Range(-1f, 1f), 0f, World.Random.Range(0f, 2f));
            World.Preferences.SetInt("hops", World.Preferences.GetInt("hops") + 1);
        }
    }
}
