using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// A running controller: per layer the current state, its time, and a cross-fade to the next state. Times given
/// in seconds are the state's own clip time; normalised times are fractions of the clip's length (1 = one pass).
/// Fade durations in seconds are playback seconds; a fade given as a fraction uses the target state's duration at
/// its speed. A layer of -1 means the first layer that has the state. State and trigger hashes are
/// <see cref="AnimationHash.Of"/> of their names, taken when the playback is made.
/// </summary>
public sealed class ControllerPlayback
{
    private readonly int[][] _stateHashes;
    private readonly LayerPlaybackState[] _layers;
    private readonly int[] _triggerHashes;
    private readonly bool[] _triggers;
    private readonly Log? _log;

    public ControllerPlayback(ClipController controller, Log? log = null)
    {
        Controller = controller;
        _log = log;
        int layerCount = controller.Layers.Count;
        _stateHashes = new int[layerCount][];
        _layers = new LayerPlaybackState[layerCount];
        for (int l = 0; l < layerCount; l++)
        {
            ControllerLayer layer = controller.Layers[l];
            var hashes = new int[layer.States.Count];
            for (int s = 0; s < hashes.Length; s++)
            {
                hashes[s] = AnimationHash.Of(layer.States[s].Name);
                layer.States[s].Clip?.IndexTracks();
            }
            _stateHashes[l] = hashes;
            int start = string.IsNullOrEmpty(layer.DefaultState) ? -1 : Array.IndexOf(hashes, AnimationHash.Of(layer.DefaultState));
            _layers[l] = new LayerPlaybackState { Current = hashes.Length == 0 ? -1 : Math.Max(start, 0), Next = -1 };
        }
        _triggerHashes = new int[controller.Triggers.Count];
        for (int i = 0; i < _triggerHashes.Length; i++) _triggerHashes[i] = AnimationHash.Of(controller.Triggers[i]);
        _triggers = new bool[_triggerHashes.Length];
    }

    public ClipController Controller { get; }

    public int LayerCount => _layers.Length;

    /// <summary>Frame stamp of the last advance, so a playback shared by two nodes moves once per update.</summary>
    internal long AdvancedAt { get; set; } = -1;

    // ---- moving between states ---------------------------------------------------------------------------------

    /// <summary>Jumps to a state, from a normalised time. False (and a warning) when no layer has it.</summary>
    public bool Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        if (!Find(stateHash, layer, out int l, out int s)) return false;
        Jump(l, s, normalizedTime * ClipLength(l, s));
        return true;
    }

    /// <summary>Jumps to a state, from a time in seconds of its clip.</summary>
    public bool PlayAtSeconds(int stateHash, int layer, float seconds)
    {
        if (!Find(stateHash, layer, out int l, out int s)) return false;
        Jump(l, s, seconds);
        return true;
    }

    /// <summary>Fades to a state over a fraction of its duration, entering it at a normalised time.</summary>
    public bool CrossFade(int stateHash, float fractionOfLength, int layer = -1, float normalizedEntry = 0f)
    {
        if (!Find(stateHash, layer, out int l, out int s)) return false;
        ControllerState state = Controller.Layers[l].States[s];
        Fade(l, s, fractionOfLength * state.Duration, normalizedEntry * ClipLength(l, s));
        return true;
    }

    /// <summary>Fades to a state over so many seconds, entering it at a time in seconds of its clip.</summary>
    public bool CrossFadeSeconds(int stateHash, float seconds, int layer = -1, float entrySeconds = 0f)
    {
        if (!Find(stateHash, layer, out int l, out int s)) return false;
        Fade(l, s, seconds, entrySeconds);
        return true;
    }

    public bool HasState(int stateHash, int layer = -1) => Find(stateHash, layer, out _, out _, warn: false);

    private void Jump(int layer, int state, double time)
    {
        ref LayerPlaybackState p = ref _layers[layer];
        p.Current = state;
        p.Time = time;
        p.Next = -1;
        p.FadeElapsed = 0f;
        p.FadeDuration = 0f;
    }

    private void Fade(int layer, int state, float duration, double entry)
    {
        if (!(duration > 0f))
        {
            Jump(layer, state, entry);
            return;
        }
        ref LayerPlaybackState p = ref _layers[layer];
        // A fade that interrupts another starts from whichever side was showing more.
        if (p.IsFading && p.FadeProgress >= 0.5f)
        {
            p.Current = p.Next;
            p.Time = p.NextTime;
        }
        p.Next = state;
        p.NextTime = entry;
        p.FadeDuration = duration;
        p.FadeElapsed = 0f;
    }

    private bool Find(int stateHash, int layer, out int foundLayer, out int foundState, bool warn = true)
    {
        foundLayer = foundState = -1;
        if (layer >= 0)
        {
            if (layer < _stateHashes.Length)
            {
                foundState = Array.IndexOf(_stateHashes[layer], stateHash);
                if (foundState >= 0) foundLayer = layer;
            }
        }
        else
        {
            for (int l = 0; l < _stateHashes.Length && foundLayer < 0; l++)
            {
                foundState = Array.IndexOf(_stateHashes[l], stateHash);
                if (foundState >= 0) foundLayer = l;
            }
        }
        if (foundLayer >= 0) return true;
        if (warn) _log?.Warning($"Controller '{Controller.Name}' has no state with hash {stateHash} on {(layer < 0 ? "any layer" : $"layer {layer}")}.");
        return false;
    }

    private float ClipLength(int layer, int state) => Controller.Layers[layer].States[state].Clip?.Length ?? 0f;

    // ---- triggers ----------------------------------------------------------------------------------------------

    public void SetTrigger(int hash) => SetTriggerValue(hash, true);

    public void ResetTrigger(int hash) => SetTriggerValue(hash, false);

    public bool GetTrigger(int hash)
    {
        int i = Array.IndexOf(_triggerHashes, hash);
        return i >= 0 && _triggers[i];
    }

    private void SetTriggerValue(int hash, bool value)
    {
        // Unknown triggers are ignored: resetting a list of hashes must not care which ones a controller has.
        int i = Array.IndexOf(_triggerHashes, hash);
        if (i >= 0) _triggers[i] = value;
    }

    // ---- reading where a layer is ------------------------------------------------------------------------------

    public ControllerState? GetCurrentState(int layer) => StateAt(layer, _layers[layer].Current);

    public ControllerState? GetNextState(int layer) => StateAt(layer, _layers[layer].Next);

    public int GetCurrentStateHash(int layer) => _layers[layer].Current < 0 ? 0 : _stateHashes[layer][_layers[layer].Current];

    /// <summary>Clip seconds played in the current state.</summary>
    public float GetTime(int layer) => (float)_layers[layer].Time;

    /// <summary>Passes of the current state's clip (0.5 = half-way through the first).</summary>
    public float GetNormalizedTime(int layer)
    {
        float length = _layers[layer].Current < 0 ? 0f : ClipLength(layer, _layers[layer].Current);
        return length > 0f ? (float)(_layers[layer].Time / length) : 0f;
    }

    public bool IsFading(int layer) => _layers[layer].IsFading;

    /// <summary>0 at the start of a fade, 1 at its end (and 0 when not fading).</summary>
    public float GetFadeProgress(int layer) => _layers[layer].FadeProgress;

    private ControllerState? StateAt(int layer, int state) => state < 0 ? null : Controller.Layers[layer].States[state];

    // ---- frame work --------------------------------------------------------------------------------------------

    public void Advance(float deltaTime)
    {
        for (int l = 0; l < _layers.Length; l++)
        {
            ref LayerPlaybackState p = ref _layers[l];
            if (p.Current < 0) continue;
            List<ControllerState> states = Controller.Layers[l].States;
            p.Time += deltaTime * states[p.Current].Speed;
            if (!p.IsFading) continue;
            p.NextTime += deltaTime * states[p.Next].Speed;
            p.FadeElapsed += deltaTime;
            if (p.FadeElapsed >= p.FadeDuration)
            {
                p.Current = p.Next;
                p.Time = p.NextTime;
                p.Next = -1;
                p.FadeElapsed = p.FadeDuration = 0f;
            }
        }
    }

    /// <summary>Writes the controller's pose for the animator's bones over <paramref name="pose"/> (the bind pose).</summary>
    internal void SampleInto(PoseBuffer pose, BoneAnimator animator)
    {
        for (int l = 0; l < _layers.Length; l++)
        {
            LayerPlaybackState p = _layers[l];
            if (p.Current < 0) continue;
            ControllerLayer layer = Controller.Layers[l];
            float weight = l == 0 ? 1f : MathX.Clamp01(layer.Weight);
            if (weight <= 0f) continue;
            ControllerState a = layer.States[p.Current];
            ControllerState? b = p.IsFading ? layer.States[p.Next] : null;
            float fade = p.FadeProgress;
            float timeA = a.Clip?.LocalTime(p.Time, a.Loop) ?? 0f;
            float timeB = b?.Clip?.LocalTime(p.NextTime, b.Loop) ?? 0f;

            for (int i = 0; i < animator.MappedCount; i++)
            {
                HumanBone bone = animator.MappedBone(i);
                int index = (int)bone;
                // Bones a clip does not key keep what the layers below gave them.
                Quaternion under = pose.Rotations[index];
                Vector3 underPos = pose.Positions[index];
                Quaternion rot = under;
                Vector3 pos = underPos;
                a.Clip?.Sample(bone, timeA, ref rot, ref pos);
                if (b != null)
                {
                    Quaternion rotB = under;
                    Vector3 posB = underPos;
                    b.Clip?.Sample(bone, timeB, ref rotB, ref posB);
                    rot = Quaternion.Slerp(rot, rotB, fade);
                    pos = Vector3.Lerp(pos, posB, fade);
                }
                if (weight < 1f)
                {
                    rot = Quaternion.Slerp(under, rot, weight);
                    pos = Vector3.Lerp(underPos, pos, weight);
                }
                pose.Rotations[index] = rot;
                pose.Positions[index] = pos;
            }
        }
    }
}
