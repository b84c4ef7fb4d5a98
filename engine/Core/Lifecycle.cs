/*
 * Moves components through creation, enabling, start, frame calls and destruction, using flags on
 * each component to record how far it has come. Activation runs OnCreate and OnEnable, then queues
 * a new behaviour in _starts; RunStarts calls OnStart and only then enters it in the phase lists
 * that the Run methods walk. Disabling takes it out of those lists, and enabling it again puts it
 * back without a second OnStart. Destroyed objects wait in a queue until FlushDestroyQueue. User
 * code can re-enter at nearly any call, so flags change before calls and loops walk snapshots.
 */
namespace GearRun.Engine;

/// <summary>
/// Runs the creation, enabling, before-first-frame, frame and destruction calls of every component of a world,
/// in run order and then in the order the components came to be.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly BehaviourList _updates = new();
    private readonly BehaviourList _lateUpdates = new();
    private readonly BehaviourList _fixedSteps = new();
    private readonly List<Behaviour> _starts = new();
    private readonly List<SceneObject> _destroyQueue = new();
    /// <summary>
    /// Shared by the collecting methods, so its content must be copied out before any user code
    /// runs: a nested activation or destruction clears and refills it.
    /// </summary>
    private readonly List<Component> _scratch = new();

    /// <summary>Entries of the frame's call lists, for counting what a long run keeps alive.</summary>
    internal int ListedBehaviours => _updates.Count + _lateUpdates.Count + _fixedSteps.Count + _starts.Count + _destroyQueue.Count;

    public Lifecycle(World world) => _world = world;

    // ---- activation ------------------------------------------------------------------------------------------

    public void Activate(Component component)
    {
        if (!component.IsCreated)
        {
            // Set before the call, so an activation triggered from inside OnCreate does not create
            // the component again.
            component.IsCreated = true;
            _world.Guard(component, static c => c.OnCreate());
        }
        // Tested after OnCreate, which may have disabled, destroyed or deactivated the behaviour,
        // or already enabled it.
        if (component is Behaviour { Enabled: true, IsEnabledCalled: false } b && !b.IsDestroyedFlag && b.SceneObject.ActiveInHierarchy)
            Enable(b);
    }

    public void ActivateSubtree(SceneObject root)
    {
        var list = RentScratch();
        CollectActive(root, list);
        ActivateAll(list);
    }

    public void ActivateScene(Scene scene)
    {
        var list = RentScratch();
        for (int i = 0; i < scene.RootCount; i++)
        {
            SceneObject root = scene.GetRoot(i);
            if (root.ActiveInHierarchy) CollectActive(root, list);
        }
        ActivateAll(list);
    }

    private void ActivateAll(List<Component> list)
    {
        // Stable sort by run order: components of equal order keep hierarchy order.
        if (list.Count > 1) StableSortByOrder(list);
        // Each component gets OnCreate and OnEnable together before the next one gets its
        // OnCreate.
        Component[] snapshot = list.ToArray();
        list.Clear();
        for (int i = 0; i < snapshot.Length; i++)
        {
            Component c = snapshot[i];
            // An earlier component's calls may have destroyed or deactivated this one. If merely
            // deactivated, it stays uncreated until a later activation.
            if (c.IsDestroyedFlag || !c.SceneObject.ActiveInHierarchy) continue;
            Activate(c);
        }
    }

    public void DeactivateSubtree(SceneObject root)
    {
        var list = RentScratch();
        CollectAll(root, list);
        Component[] snapshot = list.ToArray();
        list.Clear();
        // The flag is read as the loop reaches each behaviour, so one that an earlier OnDisable
        // already disabled is not disabled twice.
        for (int i = 0; i < snapshot.Length; i++)
            if (snapshot[i] is Behaviour { IsEnabledCalled: true } b) Disable(b);
    }

    public void OnEnabledChanged(Behaviour b)
    {
        if (b.Enabled)
        {
            // A behaviour not yet created is left to Activate; enabling it here would run OnEnable
            // before OnCreate.
            if (!b.IsEnabledCalled && b.IsCreated && b.SceneObject.ActiveInHierarchy) Enable(b);
        }
        else if (b.IsEnabledCalled)
        {
            Disable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        b.Info ??= BehaviourInfo.For(b.GetType());
        b.IsEnabledCalled = true;
        _world.Guard(b, static x => ((Behaviour)x).OnEnable());
        if (!b.IsEnabledCalled) return; // disabled itself while enabling
        if (!b.IsStarted)
        {
            // A behaviour disabled and enabled again before its start is still in the queue, and
            // this flag keeps it from being added twice.
            if (!b.StartQueued)
            {
                b.StartQueued = true;
                _starts.Add(b);
            }
        }
        else
        {
            AddToPhases(b);
        }
    }

    private void Disable(Behaviour b)
    {
        // Cleared first, so OnDisable already sees IsActiveAndEnabled as false and disabling again
        // inside it does nothing. Routines stop here, but delayed calls stay pending until
        // FinishComponent cancels them.
        b.IsEnabledCalled = false;
        RemoveFromPhases(b);
        _world.Routines.StopAll(b);
        _world.Guard(b, static x => ((Behaviour)x).OnDisable());
    }

    private void AddToPhases(Behaviour b)
    {
        BehaviourInfo info = b.Info!;
        if (info.HasUpdate) _updates.Add(b);
        if (info.HasLateUpdate) _lateUpdates.Add(b);
        if (info.HasFixedStep) _fixedSteps.Add(b);
    }

    private void RemoveFromPhases(Behaviour b)
    {
        // A behaviour that has not started is in no phase list, only perhaps in _starts, where
        // RunStarts will skip it.
        if (!b.IsStarted) return;
        BehaviourInfo info = b.Info!;
        if (info.HasUpdate) _updates.Remove(b);
        if (info.HasLateUpdate) _lateUpdates.Remove(b);
        if (info.HasFixedStep) _fixedSteps.Remove(b);
    }

    // ---- frame phases ----------------------------------------------------------------------------------------

    /// <summary>Before-first-frame calls; behaviours enabled by one of them get theirs in the same pass.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < _starts.Count; i++)
        {
            Behaviour b = _starts[i];
            // Cleared even when the start is skipped below, so a behaviour disabled while waiting
            // can be queued again when it is next enabled.
            b.StartQueued = false;
            if (!b.IsEnabledCalled || b.IsStarted || b.IsDestroyedFlag) continue;
            b.IsStarted = true;
            if (b.Info!.HasStart) _world.Guard(b, static x => ((Behaviour)x).OnStart());
            // OnStart may have disabled or destroyed the behaviour, which must then stay out of
            // the phase lists.
            if (b.IsEnabledCalled) AddToPhases(b);
        }
        _starts.Clear();
    }

    public void RunFixedSteps() => Run(_fixedSteps, 0);

    public void RunUpdates() => Run(_updates, 1);

    public void RunLateUpdates() => Run(_lateUpdates, 2);

    private void Run(BehaviourList list, int phase)
    {
        // Prepare applies pending additions and removals. During the loop additions stay pending
        // and removals only leave null in their slot, so the indices and the count hold.
        list.Prepare();
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? b = list[i];
            if (b == null || !b.IsEnabledCalled) continue;
            try
            {
                switch (phase)
                {
                    case 0: b.OnFixedStep(); break;
                    case 1: b.OnUpdate(); break;
                    default: b.OnLateUpdate(); break;
                }
            }
            catch (Exception e) when (!_world.RethrowExceptions)
            {
                _world.ReportException(b, e);
            }
        }
    }

    // ---- destruction -----------------------------------------------------------------------------------------

    public void QueueDestroy(SceneObject obj) => _destroyQueue.Add(obj);

    public void FlushDestroyQueue()
    {
        // Destroying can queue more (a destroyed call that destroys something else): those go too, this frame.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            SceneObject obj = _destroyQueue[i];
            // An object may be queued twice, or have gone already with its destroyed parent.
            if (!obj.IsDestroyed) DestroyObject(obj);
        }
        _destroyQueue.Clear();
    }

    public void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var list = RentScratch();
        CollectAll(obj, list);
        Component[] snapshot = list.ToArray();
        list.Clear();
        // Everything is disabled before anything is destroyed, so destroyed calls see a quiet subtree.
        for (int i = 0; i < snapshot.Length; i++)
            if (snapshot[i] is Behaviour { IsEnabledCalled: true } b) Disable(b);
        for (int i = 0; i < snapshot.Length; i++) FinishComponent(snapshot[i]);
        // Marking and detaching come last, so during the OnDestroyed calls the object still has
        // its parent and does not yet read as destroyed.
        MarkDestroyed(obj);
        if (obj.Transform.Parent == null) obj.Scene.RemoveRoot(obj);
        else obj.Transform.DetachFromParentForDestroy();
    }

    public void DestroyComponent(Component c)
    {
        if (c is Behaviour { IsEnabledCalled: true } b) Disable(b);
        FinishComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyedFlag) return;
        // Set before the calls below, so destroying the component again from its own OnDestroyed
        // returns at once.
        c.IsDestroyedFlag = true;
        if (c is Behaviour b)
        {
            // Needed for behaviours that were not enabled and so never went through Disable. The
            // null name cancels all delayed calls of the behaviour.
            _world.Routines.StopAll(b);
            _world.DelayedCalls.Cancel(b, null);
        }
        // A component whose object was never active gets no OnDestroyed, though the world is still
        // notified.
        if (c.IsCreated) _world.Guard(c, static x => x.OnDestroyed());
        _world.NotifyComponentDestroyed(c);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        for (int i = 0; i < obj.Transform.ChildCount; i++) MarkDestroyed(obj.Transform.GetChild(i).SceneObject);
    }

    public void UnloadScene(Scene scene, bool runCalls = true)
    {
        // The count is read again on each pass, so roots added by destruction calls go too. Each
        // pass must take its root out of the scene for the loop to end.
        while (scene.RootCount > 0)
        {
            SceneObject root = scene.GetRoot(scene.RootCount - 1);
            if (runCalls) DestroyObject(root);
            else
            {
                // On this path components get neither OnDisable nor OnDestroyed, and the world is
                // not notified about them.
                MarkDestroyed(root);
                scene.RemoveRoot(root);
            }
        }
    }

    // ---- helpers ---------------------------------------------------------------------------------------------

    private List<Component> RentScratch()
    {
        _scratch.Clear();
        return _scratch;
    }

    private static void CollectActive(SceneObject obj, List<Component> into)
    {
        // An inactive object cuts off its whole branch. Parents are added before their children,
        // which gives the hierarchy order that sorting preserves.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        into.AddRange(obj.Components);
        for (int i = 0; i < obj.Transform.ChildCount; i++) CollectActive(obj.Transform.GetChild(i).SceneObject, into);
    }

    /// <summary>
    /// Takes inactive objects too, since their components may have been created earlier and still
    /// need OnDestroyed.
    /// </summary>
    private static void CollectAll(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.Components);
        for (int i = 0; i < obj.Transform.ChildCount; i++) CollectAll(obj.Transform.GetChild(i).SceneObject, into);
    }

    private static void StableSortByOrder(List<Component> list)
    {
        // Insertion sort keeps equal orders in hierarchy order and is quick for the nearly sorted lists we get.
        for (int i = 1; i < list.Count; i++)
        {
            Component item = list[i];
            int order = BehaviourInfo.OrderOf(item);
            int j = i - 1;
            // The strict comparison never moves an item past one of equal order: orders 5, 0, 5,
            // -1 become -1, 0, 5, 5 with the two fives in their first sequence.
            while (j >= 0 && BehaviourInfo.OrderOf(list[j]) > order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
