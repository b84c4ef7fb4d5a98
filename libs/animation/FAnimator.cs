/*
 * Plays clips and controllers by giving each an input on one mixer and steering the input weights.
 * A play call fills desc, then finds or registers the target state, and SwitchTo lowers the old
 * state and raises the new one; mix calls do the same per entry through MixEntry. These calls only
 * set goals: Tick lets the states move their weights, count time and fire callbacks. Play, mix,
 * pause and task calls made before isReady are queued and run at the end of OnCreate. Inputs are
 * only appended here, so a state's mixer index stays valid.
 */
using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>
/// The animation player. It builds a graph of its own (one mixer, one input per distinct clip or controller it is
/// asked to play, a script node that ticks its states) and drives the input weights itself: cross-fades, cycle
/// counting, clip events and completion callbacks. Calls made before it is ready wait until it is.
/// </summary>
public sealed class FAnimator : Behaviour, IVisibilityListener
{
    private static int _instanceCounter;

    [Setting] internal FAnimatorUpdateMode updateMode = FAnimatorUpdateMode.Always;
    [Setting] internal FAnimationClip? defaultClip;
    [Setting] internal float defaultTransitionTime = 0.2f;
    [Setting] internal bool offsetStart;
    /// <summary>
    /// A fraction of the first state's duration, used only with offsetStart: 0.25 on a 2 s clip
    /// starts it at 0.5 s.
    /// </summary>
    [Setting] internal float clipStartTimeOffset;
    [Setting] internal float controllerStartTimeOffset = 1.5f;
    [Setting] internal AnimationTimeMode timeMode = AnimationTimeMode.Game;
    [Setting] internal bool debugGraph;
    [Setting] internal List<FAnimationClip?> preloadClips = new();
    [Setting] internal List<ClipController?> preloadController = new();

    internal float animTimeScale = 1f;
    internal StateList? _states;
    internal FAnimationState? _CurrentState;
    internal BoneAnimator? anim;
    internal bool isReady;
    internal FAnimatorPlayable? playable_script;
    internal bool isVisible = true;
    internal ClipController? defaultController;
    internal AnimationPlaylistRunner? runner;
    internal bool isPlayingSequence;
    /// <summary>
    /// Shared by the play and mix calls: the public method fills it and the later steps read it, so
    /// fade time and callback are not passed along as arguments.
    /// </summary>
    internal FAnimatorWorkDesc desc = new();
    internal bool isPlaying;

    /// <summary>
    /// Taken from a counter shared by all players, so two actors with equal object and root names
    /// still get different graph names.
    /// </summary>
    private readonly int _instanceId = Interlocked.Increment(ref _instanceCounter);
    private List<Action>? _deferred;
    private string _graphName = "";

    public AnimationGraph? Graph { get; private set; }

    public MixerNode? Mixer { get; private set; }

    public float TimeScale
    {
        get => animTimeScale;
        set => animTimeScale = value;
    }

    public List<FAnimationState>? states => _states?.Data;

    public FAnimationState? CurrentState => _CurrentState;

    public BoneAnimator? Animator => anim;

    public bool IsReady => isReady;

    public bool IsRunning => isPlaying;

    public AnimationPlaylistRunner? Runner => runner;

    public bool IsPlayingSequence => isPlayingSequence;

    public FAnimatorWorkDesc Desc => desc;

    public string GraphName => _graphName;

    public AnimationTimeMode Mode
    {
        get => timeMode;
        set
        {
            timeMode = value;
            // Before start-up the value is only stored; OnCreate hands it to the graph it builds.
            if (Graph is { IsValid: true } && isReady) Graph.TimeMode = value;
        }
    }

    // ---- start-up ----------------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        // The work description exists from construction: calls that arrive before this one have already filled it.
        isReady = false;
        _graphName = "FAnimator_" + Name + "_" + Transform.Root.SceneObject.Name + "_" + _instanceId;
        isPlayingSequence = false;
        animTimeScale = 1f;
        runner = GetComponent<AnimationPlaylistRunner>() ?? SceneObject.AddComponent<AnimationPlaylistRunner>();
        _states = new StateList();
        anim = GetComponent<BoneAnimator>();
        isVisible = true;

        // The player owns its graph, so one still alive from an earlier run is destroyed before
        // the field is overwritten.
        if (Graph is { IsValid: true }) Graph.Destroy();
        Graph = new AnimationGraph(_graphName, World) { TimeMode = timeMode };
        Mixer = Graph.CreateMixer();
        defaultController = anim?.Controller;

        _CurrentState = null;
        (FAnimationState? clipState, bool clipIsNew) = RegisterClip(defaultClip);
        if (clipIsNew) _CurrentState = clipState;
        (FAnimationState? controllerState, bool controllerIsNew) = RegisterController(defaultController);
        // The default clip goes first. The animator's own controller becomes current only when no
        // clip was registered, but it gets its state and input either way, which
        // OnStartDefaultController relies on.
        if (controllerIsNew && _CurrentState == null) _CurrentState = controllerState;

        if (preloadClips != null)
        {
            // Registering adds a weightless input, so preloaded clips do not show until they are
            // played, and their first play creates no node.
            for (int i = 0; i < preloadClips.Count; i++)
                if (preloadClips[i]?.clip != null) RegisterClip(preloadClips[i]);
        }
        if (preloadController != null)
        {
            for (int i = 0; i < preloadController.Count; i++)
                if (preloadController[i] != null) RegisterController(preloadController[i]);
        }

        // Ticking stays off while the graph is put together, so no state is updated before the
        // first one has been started.
        playable_script = new FAnimatorPlayable { anim = this, tickAnimation = false };
        ScriptNode script = Graph.CreateScriptNode(playable_script, inputCount: 1);
        // The mixer feeds the output through the script node, so the script node takes it at full
        // weight and the mixing is left to the mixer's inputs.
        script.Connect(0, Mixer, 1f);
        Graph.CreateOutput(_graphName, anim, script);
        playable_script.ResetWeights();

        // With neither a default clip nor a controller, the first preloaded entry that was
        // registered becomes the starting state.
        if (_CurrentState == null && _states.data.Count > 0) _CurrentState = _states.data[0];
        FAnimationState? first = _CurrentState;
        if (first != null && (first.isClipType ? first.clipPlayable != null : first.controllerPlayable != null))
        {
            if (offsetStart)
            {
                first.offSetValue = first.isClipType ? first.Duration * clipStartTimeOffset : controllerStartTimeOffset;
                first.firstTimeOffset = true;
            }
            // Done means no fade: the first state gets weight 1 directly below, so the actor does
            // not blend in from an empty pose.
            first.flag = TransitionFlag.Done;
            first.Start(false);
            first.SetWeightOne();
        }

        playable_script.tickAnimation = true;
        // Must be set before the queued calls run: the state lookups they use return null until
        // then.
        isReady = true;
        desc.freshPlay = false;
        isPlaying = true;
        Graph.Play();
        // Comes last because queued calls need the graph, the states and the first current state,
        // which they then fade away from.
        RunDeferred();
    }

    protected override void OnDestroyed()
    {
        if (Graph is { IsValid: true }) Graph.Destroy();
    }

    void IVisibilityListener.OnVisibilityChanged(bool visible)
    {
        isVisible = visible;
        if (playable_script == null || !isReady) return;
        // When visibility decides, an unseen player stops ticking altogether, so its fades, clip
        // events and completion callbacks wait until it is seen again. Other update modes leave
        // the switch as it is.
        if (updateMode == FAnimatorUpdateMode.Always) playable_script.tickAnimation = true;
        else if (updateMode == FAnimatorUpdateMode.GameobjectActiveAndCameraVisible) playable_script.tickAnimation = isVisible;
    }

    /// <summary>The script node's frame preparation: every state in creation order gets its update.</summary>
    internal void Tick(float deltaTime)
    {
        if (playable_script == null || !playable_script.tickAnimation || !isReady || _states == null) return;
        List<FAnimationState> list = _states.data;
        // Indexed on purpose: a callback fired by a state may play a clip that is not registered
        // yet, which adds to this list during the loop. The new state is then updated in the same
        // pass.
        for (int i = 0; i < list.Count; i++) list[i].UpdateState(deltaTime, animTimeScale);
    }

    // ---- readiness ---------------------------------------------------------------------------------------------

    // Calls that arrive before start-up (from components created earlier in the same pass, or while the object is
    // still inactive) wait here and run, in call order, the moment start-up ends. Each reads the work description
    // as it is then, so the last call's fade time and callback apply to all of them.
    private void Defer(Action action) => (_deferred ??= new List<Action>()).Add(action);

    private void RunDeferred()
    {
        if (_deferred == null) return;
        List<Action> pending = _deferred;
        // Detached before the loop, so nothing a queued call does can add to the list being run.
        _deferred = null;
        for (int i = 0; i < pending.Count; i++) pending[i]();
    }

    // ---- play calls ----------------------------------------------------------------------------------------------

    public void Play(FAnimationClip? clip, float startInSeconds, OnDoAnything? OnComplete)
    {
        desc.Reset();
        desc.startInTime = startInSeconds;
        desc.OnCompleteCB = OnComplete;
        if (isReady) PlayNow(clip);
        else DeferPlay(clip);
    }

    public void Play(ClipController? controller, float startTime, OnDoAnything? OnComplete)
    {
        desc.Reset();
        desc.startInTime = startTime;
        desc.OnCompleteCB = OnComplete;
        if (isReady) PlayNow(controller);
        else DeferPlay(controller);
    }

    /// <summary>Plays with a fade that is a fraction of the clip's duration, never shorter than the default fade.</summary>
    public void PlayNormalized(FAnimationClip? clip, float normalizedFadeAmount, OnDoAnything? OnComplete)
    {
        if (clip?.clip == null) return;
        // With the default fade of 0.2 s, a 2 s clip at 0.05 would fade in 0.1 s and gets 0.2 s
        // instead; at 0.25 it gets 0.5 s.
        Play(clip, MathF.Max(clip.Duration * normalizedFadeAmount, defaultTransitionTime), OnComplete);
    }

    /// <summary>Plays an engine clip; its wrapper, registered or made now, takes this loop flag and speed.</summary>
    public void Play(MotionClip? clip, float startIn, OnDoAnything? OnComplete, bool isLooping, float speed)
    {
        desc.Reset();
        desc.startInTime = startIn;
        desc.OnCompleteCB = OnComplete;
        if (isReady) PlayNow(clip, isLooping, speed);
        else DeferPlay(clip, isLooping, speed);
    }

    public void PlayNormalized(MotionClip? clip, float normalizedFadeInAmount, OnDoAnything? OnComplete, bool isLooping, float speed)
    {
        if (clip == null) return;
        // The length is divided by the speed passed in, not by a registered wrapper's, because the
        // play is about to write that speed into the wrapper. A 3 s clip at speed 1.5 and fade 0.5
        // fades for 1 s.
        Play(clip, MathF.Max(clip.Length / speed * normalizedFadeInAmount, defaultTransitionTime), OnComplete, isLooping, speed);
    }

    /// <summary>
    /// Gives an engine clip its state and graph input now, weightless and stopped, so that its first play later
    /// makes neither: a character that learns its path loop at the first path's end would make them mid-run.
    /// </summary>
    public void Preload(MotionClip? clip)
    {
        if (clip == null) return;
        if (isReady) PreloadNow(clip);
        else DeferPreload(clip);
    }

    private void PreloadNow(MotionClip clip)
    {
        // The lookup keeps a wrapper from being built for a clip that has one. The mode and speed
        // given here last only until the clip is played as an engine clip, which writes its own.
        if (GetStateForClip(clip) == null) RegisterClip(FAnimationClip.GetRuntimeFClip(clip, isLooping: false, speed: 1f));
    }

    // Kept apart from the calls, so the ready path never builds a closure.
    private void DeferPreload(MotionClip clip) => Defer(() => PreloadNow(clip));

    private void DeferPlay(FAnimationClip? clip) => Defer(() => PlayNow(clip));

    private void DeferPlay(ClipController? controller) => Defer(() => PlayNow(controller));

    private void DeferPlay(MotionClip? clip, bool isLooping, float speed) => Defer(() => PlayNow(clip, isLooping, speed));

    private void DeferTask(IAnimationTask? task, OnDoAnything? onComplete) => Defer(() => task?.RunAnimTask(this, onComplete));

    private void PlayNow(FAnimationClip? clip) => SwitchTo(RegisterClip(clip).State);

    private void PlayNow(ClipController? controller) => SwitchTo(RegisterController(controller).State);

    private void PlayNow(MotionClip? clip, bool isLooping, float speed)
    {
        FAnimationClip wrapper = GetFClipForEngineClip(clip) ?? FAnimationClip.GetRuntimeFClip(clip, isLooping, speed);
        // Written even when the wrapper was already registered, so both values outlast this play:
        // a later mix of the same engine clip keeps them.
        wrapper.mode = isLooping ? FAnimationClipMode.Loop : FAnimationClipMode.OneTime;
        wrapper.speed = speed;
        SwitchTo(RegisterClip(wrapper).State);
    }

    private void SwitchTo(FAnimationState? target)
    {
        // A play from outside ends a running sequence. Within a sequence the routines must
        // survive, since the step being played may come from one of them.
        if (!isPlayingSequence) runner?.StopAllRoutines();
        // A target that is already current is left out, so playing the same clip again does not
        // fade it down first.
        if (_CurrentState != null && _CurrentState != target)
        {
            _CurrentState.flag = TransitionFlag.LoweringWeight;
            _CurrentState.transitionTime = desc.startInTime;
            _CurrentState.targetWeight = 0f;
        }
        LowerMixedStates();
        // The old state is already fading by now, so a missing clip still ends what was playing.
        // _CurrentState keeps pointing at it and the new callback is not stored.
        if (target == null)
        {
            World.Log.Error($"{this}: nothing to play, the clip or controller is missing.");
            return;
        }

        // The target's earlier play is over with this call, so its callback fires now, before the
        // new one takes its place. The callback of the state being replaced waits for the end of
        // its fade.
        OnDoAnything? pending = target.OnComplete;
        target.OnComplete = null;
        pending?.Invoke();
        // A target that is still playing keeps its clip time and weight instead of starting over;
        // freshPlay forces a start, and for a clip a hard cut.
        if (desc.freshPlay || !target.isPlaying) target.Start(desc.freshPlay);
        desc.freshPlay = false;
        target.flag = TransitionFlag.RaisingWeight;
        target.transitionTime = desc.startInTime;
        target.targetWeight = 1f;
        target.OnComplete = desc.OnCompleteCB;
        _CurrentState = target;
    }

    /// <summary>
    /// Makes mixed states whose fade is still running give way over the new play's fade time. A
    /// target that was among them is raised again afterwards by SwitchTo, so this has to run before
    /// its flag is set.
    /// </summary>
    private void LowerMixedStates()
    {
        if (_states == null) return;
        List<FAnimationState> list = _states.data;
        for (int i = 0; i < list.Count; i++)
        {
            FAnimationState s = list[i];
            if (!s.inMixedMode) continue;
            s.inMixedMode = false;
            if (s.flag == TransitionFlag.Done) continue;
            s.flag = TransitionFlag.LoweringWeight;
            s.transitionTime = desc.startInTime;
        }
    }

    // ---- mix calls -----------------------------------------------------------------------------------------------

    /// <summary>Raises the clips to their weights on top of the current state.</summary>
    public void MixWithCurrent(float startInSeconds, OnDoAnything? OnComplete, MixableAnimationClip?[]? clips)
        => MixEngineClips(startInSeconds, OnComplete, clips, withCurrent: true);

    /// <summary>Raises the clips to their weights in place of the current state.</summary>
    public void MixAndPlay(float startInSeconds, OnDoAnything? OnComplete, MixableAnimationClip?[]? clips)
        => MixEngineClips(startInSeconds, OnComplete, clips, withCurrent: false);

    public void MixWithCurrent(float startInSeconds, OnDoAnything? OnComplete, FMixableAnimationClip?[]? clips)
        => MixWrappers(startInSeconds, OnComplete, clips, withCurrent: true);

    public void MixAndPlay(float startInSeconds, OnDoAnything? OnComplete, FMixableAnimationClip?[]? clips)
        => MixWrappers(startInSeconds, OnComplete, clips, withCurrent: false);

    public void MixWithCurrent(float startInSeconds, OnDoAnything? OnComplete, FMixableController?[]? controllers)
        => MixControllers(startInSeconds, OnComplete, controllers, withCurrent: true);

    public void MixAndPlay(float startInSeconds, OnDoAnything? OnComplete, FMixableController?[]? controllers)
        => MixControllers(startInSeconds, OnComplete, controllers, withCurrent: false);

    private void MixEngineClips(float startIn, OnDoAnything? onComplete, MixableAnimationClip?[]? clips, bool withCurrent)
    {
        if (isReady)
        {
            MixWrappers(startIn, onComplete, ConvertClips(clips), withCurrent);
            return;
        }
        // Before start-up there is no graph to register new wrappers on, so the entries are converted when the
        // call runs; until then the description carries no entries.
        SetMixDesc(startIn, onComplete, withCurrent);
        DeferMix(clips);
    }

    /// <summary>
    /// The closure holds the caller's array itself, so changes made to its entries before start-up
    /// ends are seen by the mix.
    /// </summary>
    private void DeferMix(MixableAnimationClip?[]? clips) => Defer(() =>
    {
        desc.f_clips = ConvertClips(clips);
        MixClipEntries();
    });

    private void MixWrappers(float startIn, OnDoAnything? onComplete, FMixableAnimationClip?[]? clips, bool withCurrent)
    {
        SetMixDesc(startIn, onComplete, withCurrent);
        desc.f_clips = clips;
        // The entries are read from desc, so the method can be queued as it is, without capturing
        // arguments.
        if (isReady) MixClipEntries();
        else Defer(MixClipEntries);
    }

    private void MixControllers(float startIn, OnDoAnything? onComplete, FMixableController?[]? controllers, bool withCurrent)
    {
        SetMixDesc(startIn, onComplete, withCurrent);
        desc.controllers = controllers;
        if (isReady) MixControllerEntries();
        else Defer(MixControllerEntries);
    }

    /// <summary>
    /// Has to come before the entries are stored in desc, because it resets desc first.
    /// </summary>
    private void SetMixDesc(float startIn, OnDoAnything? onComplete, bool withCurrent)
    {
        desc.Reset();
        desc.startInTime = startIn;
        desc.OnCompleteCB = onComplete;
        desc.willMixWithCurrent = withCurrent;
    }

    /// <summary>Engine clips to wrappers: the registered one where there is one (it keeps its mode and speed), else a new one registered now.</summary>
    private FMixableAnimationClip?[]? ConvertClips(MixableAnimationClip?[]? clips)
    {
        if (clips == null) return null;
        var converted = new List<FMixableAnimationClip?>(clips.Length);
        for (int i = 0; i < clips.Length; i++)
        {
            MixableAnimationClip? entry = clips[i];
            // Entries without a clip are dropped, so the result can be shorter than the input.
            if (entry?.clip == null) continue;
            FAnimationClip? wrapper = GetFClipForEngineClip(entry.clip);
            if (wrapper == null)
            {
                wrapper = FAnimationClip.GetRuntimeFClip(entry.clip, entry.isLooping, entry.speed);
                // Registered at once, so a second entry of this call with the same clip finds this
                // wrapper instead of making another.
                RegisterClip(wrapper);
            }
            converted.Add(new FMixableAnimationClip(wrapper, entry.mixing));
        }
        return converted.ToArray();
    }

    private void MixClipEntries()
    {
        FMixableAnimationClip?[]? entries = desc.f_clips;
        // A null array ends the call here, with the current state and its fade untouched.
        if (entries == null) return;
        // Taken once before the loop, because MixEntry moves _CurrentState with each entry. With A
        // and B mixed in over C, B would otherwise treat A as the state to replace.
        FAnimationState? before = _CurrentState;
        bool beforeIsEntry = false;
        for (int i = 0; i < entries.Length; i++)
        {
            FMixableAnimationClip? entry = entries[i];
            if (entry?.clip?.clip == null) continue;
            MixEntry(RegisterClip(entry.clip).State, entry.mixing, before, ref beforeIsEntry);
        }
    }

    private void MixControllerEntries()
    {
        FMixableController?[]? entries = desc.controllers;
        if (entries == null) return;
        FAnimationState? before = _CurrentState;
        bool beforeIsEntry = false;
        for (int i = 0; i < entries.Length; i++)
        {
            FMixableController? entry = entries[i];
            if (entry?.controller == null) continue;
            MixEntry(RegisterController(entry.controller).State, entry.mixing, before, ref beforeIsEntry);
        }
    }

    /// <summary>
    /// One entry of a mix call. <paramref name="before"/> is the state current before the call; whether it is one of
    /// the call's own entries decides whether a replacing mix lowers it.
    /// </summary>
    private void MixEntry(FAnimationState? state, float weight, FAnimationState? before, ref bool beforeIsEntry)
    {
        if (state == null) return;
        // As with a plain play, the callback of the state's earlier play fires before this call's
        // callback is stored over it.
        OnDoAnything? pending = state.OnComplete;
        state.OnComplete = null;
        pending?.Invoke();

        if (!isPlayingSequence) runner?.StopAllRoutines();
        // Covers both orders when C was current. For entries C, A the mark keeps A from lowering
        // C; for A, C the first entry lowers C and C's own turn raises it again.
        if (state == before) beforeIsEntry = true;
        if (before != null && before != state)
        {
            if (desc.willMixWithCurrent)
            {
                // The weight of the current state is left alone. The mark only lets
                // LowerMixedStates find it when a later play takes over.
                before.inMixedMode = true;
            }
            else if (!beforeIsEntry)
            {
                // Only the state that was current before the call gives way: every entry of one call rises together.
                before.inMixedMode = false;
                before.flag = TransitionFlag.LoweringWeight;
                before.transitionTime = desc.startInTime;
            }
        }
        // Starts without the cut even when freshPlay is set, since a cut would put the weights of
        // the call's other entries to 0.
        if (desc.freshPlay || !state.isPlaying) state.Start(false);
        desc.freshPlay = false;
        state.flag = TransitionFlag.RaisingWeightToTarget;
        // Used as given: this class does not scale the entries' weights to a sum of 1.
        state.targetWeight = weight;
        state.inMixedMode = true;
        state.transitionTime = desc.startInTime;

        // Entries share the callback, so a mix of three clips can call it up to three times, once
        // as each entry completes or is played again.
        state.OnComplete = desc.OnCompleteCB;
        // After the loop the last valid entry is the current state, so it is the one that
        // IsPlaying tests and that the next play lowers.
        _CurrentState = state;
    }

    // ---- pause, tasks, reset -------------------------------------------------------------------------------------

    public void PauseAnimation()
    {
        if (isReady) PauseNow();
        else Defer(PauseNow);
    }

    public void ResumeAnimation()
    {
        if (isReady) ResumeNow();
        else Defer(ResumeNow);
    }

    private void PauseNow()
    {
        if (Graph is { IsValid: true }) Graph.Stop();
        // States test this flag in UpdateState, so their fades and timing stand still too. A play
        // made while paused sets its goals and moves on after ResumeNow.
        isPlaying = false;
    }

    private void ResumeNow()
    {
        if (Graph is { IsValid: true }) Graph.Play();
        isPlaying = true;
    }

    public void RunAnimationTask(IAnimationTask? task, OnDoAnything? OnComplete)
    {
        // A null task is ignored, and its OnComplete is not called.
        if (isReady) task?.RunAnimTask(this, OnComplete);
        else DeferTask(task, OnComplete);
    }

    /// <summary>Stops every state at once; their pending callbacks fire before this returns.</summary>
    public void SetAllRunningAnimationToBindPose()
    {
        // Not queued before start-up: there are no states to stop yet, so the call does nothing.
        if (_states == null) return;
        List<FAnimationState> list = _states.data;
        for (int i = 0; i < list.Count; i++) list[i].InitializeStateForcefully();
    }

    /// <summary>The next play or mix call restarts its target instead of fading into it where it is.</summary>
    public void DisableTransition() => desc.freshPlay = true;

    internal void EnableTransition() => desc.freshPlay = false;

    public void AbortSequenceIfAny()
    {
        isPlayingSequence = false;
        runner?.StopAllRoutines();
    }

    /// <summary>
    /// While the mark is set, SwitchTo and MixEntry leave the runner's routines alone. Routines of
    /// an earlier sequence are stopped here, so call this before starting the new sequence's
    /// routine.
    /// </summary>
    internal void SetSequence()
    {
        isPlayingSequence = true;
        runner?.StopAllRoutines();
    }

    /// <summary>
    /// Clears the mark, so from here on a play or mix call stops the runner's routines again.
    /// </summary>
    internal void ResetSequence()
    {
        isPlayingSequence = false;
        runner?.StopAllRoutines();
    }

    internal void OnStartDefaultController()
    {
        if (isReady) StartDefaultControllerNow();
        else Defer(StartDefaultControllerNow);
    }

    private void StartDefaultControllerNow()
    {
        FAnimationState? state = GetStateForController(defaultController);
        // An animator without a controller has no such state, and whatever is playing goes on.
        if (state == null) return;
        if (_CurrentState != null)
        {
            if (_CurrentState != state)
            {
                // The fade comes from the default and not from desc, so the description of the
                // last play call stays as it is and no callback is attached.
                _CurrentState.flag = TransitionFlag.LoweringWeight;
                _CurrentState.transitionTime = defaultTransitionTime;
            }
            state.flag = TransitionFlag.RaisingWeight;
            state.transitionTime = defaultTransitionTime;
            if (!state.isPlaying) state.Start(false);
        }
        else
        {
            // With nothing current there is nothing to fade from, so the controller goes to full
            // weight at once.
            state.flag = TransitionFlag.Done;
            state.Start(false);
            state.SetWeightOne();
        }
        _CurrentState = state;
    }

    // ---- lookups -------------------------------------------------------------------------------------------------

    public bool IsPlaying(MotionClip? clip)
        => anim != null && isReady && _CurrentState is { isClipType: true, clip.clip: { } playing } && playing == clip;

    /// <summary>
    /// Only the current state counts: a controller that is fading out or mixed below a later entry
    /// gives false. A state stays current after its play has ended, so this can be true when
    /// nothing moves.
    /// </summary>
    public bool IsPlaying(ClipController? controller)
        => anim != null && isReady && _CurrentState?.controller is { } playing && playing == controller;

    /// <summary>
    /// Compares wrapper objects, so a second wrapper around an already registered engine clip finds
    /// nothing here; GetStateForClip finds the state by the engine clip.
    /// </summary>
    public FAnimationState? GetStateForFClip(FAnimationClip? clip)
    {
        if (!isReady || _states == null || clip == null) return null;
        List<FAnimationState> list = _states.data;
        for (int i = 0; i < list.Count; i++)
            if (list[i].clip == clip) return list[i];
        return null;
    }

    public FAnimationState? GetStateForClip(MotionClip? clip)
    {
        if (!isReady || _states == null || clip == null) return null;
        List<FAnimationState> list = _states.data;
        for (int i = 0; i < list.Count; i++)
            if (list[i].clip?.clip == clip) return list[i];
        return null;
    }

    public FAnimationState? GetStateForController(ClipController? controller)
    {
        if (!isReady || _states == null || controller == null) return null;
        List<FAnimationState> list = _states.data;
        for (int i = 0; i < list.Count; i++)
            if (list[i].controller == controller) return list[i];
        return null;
    }

    public FAnimationClip? GetFClipForEngineClip(MotionClip? clip) => GetStateForClip(clip)?.clip;

    // ---- registration --------------------------------------------------------------------------------------------

    internal (FAnimationState? State, bool IsNew) RegisterClip(FAnimationClip? wrapper)
    {
        // Without a clip or a built graph the State is null, which SwitchTo reports as an error
        // and MixEntry skips.
        if (wrapper?.clip == null || _states == null || Graph == null || Mixer == null) return (null, false);
        MotionClip clip = wrapper.clip;
        List<FAnimationState> list = _states.data;
        // Matched by engine clip, not by wrapper: a second wrapper around the same clip gets the
        // existing state, and the first wrapper's speed, mode and events apply.
        for (int i = 0; i < list.Count; i++)
            if (list[i].clip?.clip == clip) return (list[i], false);

        ClipNode node = Graph.CreateClipNode(clip);
        // Weight 0 keeps the new input out of the pose until a play or mix call raises it.
        Mixer.AddInput(node, 0f);
        FAnimationState state = FAnimationState.CreateWith(wrapper, this);
        state.clipPlayable = node;
        state.isClipType = true;
        // The input was just appended, so its index is the count less one: 0 for the first
        // registered, 1 for the next. Read it before anything else is added.
        state.playableIDOnMixer = Mixer.InputCount - 1;
        state.mixer = Mixer;
        state.animationStateName = string.IsNullOrEmpty(clip.Name) ? "No clip!" : clip.Name;
        state.controller = null;
        state.controllerPlayable = null;
        list.Add(state);
        return (state, true);
    }

    internal (FAnimationState? State, bool IsNew) RegisterController(ClipController? controller)
    {
        if (controller == null || _states == null || Graph == null || Mixer == null) return (null, false);
        List<FAnimationState> list = _states.data;
        // One state per controller, so playing the same one again reuses its input instead of
        // adding to the mixer.
        for (int i = 0; i < list.Count; i++)
            if (list[i].controller == controller) return (list[i], false);

        ControllerNode node = Graph.CreateControllerNode(controller);
        Mixer.AddInput(node, 0f);
        FAnimationState state = FAnimationState.CreateWith(controller, this);
        state.controllerPlayable = node;
        state.isClipType = false;
        state.playableIDOnMixer = Mixer.InputCount - 1;
        state.mixer = Mixer;
        state.animationStateName = string.IsNullOrEmpty(controller.Name) ? "No Controller!" : controller.Name;
        // With no clip, UpdateState stops after the weight fade: a controller state never finishes
        // by itself, and its callback fires when it is faded out, stopped or played again.
        state.clip = null;
        state.clipPlayable = null;
        list.Add(state);
        return (state, true);
    }
}
