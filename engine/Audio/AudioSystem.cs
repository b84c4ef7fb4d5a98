namespace GearRun.Engine;

/// <summary>
/// The game's one way to make a sound: <c>World.GetSystem&lt;AudioSystem&gt;().Play("coin")</c>. It holds the
/// player's sound settings and decides what is heard; the host connects a bank and an output at start-up. Without
/// an output (headless, no audio device) every call is a quiet no-op, so game code never asks whether sound works.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Effects heard at once; more would only be noise, and a brick wall bursting asks for dozens.</summary>
    public const int MaxVoices = 8;

    /// <summary>Copies of one effect heard at once.</summary>
    public const int MaxVoicesPerEffect = 3;

    /// <summary>The music sits under the effects.</summary>
    public const float MusicLevel = 0.45f;

    private readonly double[] _voiceEnds = new double[MaxVoices];
    private readonly int[] _voiceEffects = new int[MaxVoices];
    private readonly HashSet<string> _unknownNames = new(StringComparer.Ordinal);
    private int[] _lastStartFrame = [];
    private IAudioOutput? _output;
    private bool _effectsOn = true;
    private bool _musicOn = true;
    private float _volume = 1f;

    public SoundBank? Bank { get; private set; }

    /// <summary>Sound reaches a device; false on a headless run or a machine without one.</summary>
    public bool HasOutput => _output != null;

    public bool EffectsOn
    {
        get => _effectsOn;
        set => _effectsOn = value;
    }

    public bool MusicOn
    {
        get => _musicOn;
        set
        {
            if (_musicOn == value) return;
            _musicOn = value;
            ApplyMusic();
        }
    }

    /// <summary>Master volume, 0…1, for effects and music alike.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
            if (v == _volume) return;
            _volume = v;
            ApplyMusic();
        }
    }

    /// <summary>Effects still sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            double now = World.Time.RealTimeSinceStartupPrecise;
            int count = 0;
            for (int i = 0; i < MaxVoices; i++)
                if (_voiceEnds[i] > now) count++;
            return count;
        }
    }

    /// <summary>Hands the sounds to a device; the music starts at once when it is on.</summary>
    public void Connect(SoundBank bank, IAudioOutput output)
    {
        Bank = bank ?? throw new ArgumentNullException(nameof(bank));
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _lastStartFrame = new int[bank.Count];
        Array.Fill(_lastStartFrame, -1);
        Array.Clear(_voiceEnds);
        ApplyMusic();
    }

    /// <summary>
    /// Plays an effect by name. It is not heard (and false comes back) when effects are off, nothing is connected,
    /// the same effect already started this frame, or the voice cap is reached. A name the bank does not know is
    /// logged once, as a slip in the calling code.
    /// </summary>
    public bool Play(string name, float volume = 1f)
    {
        if (!_effectsOn || _output == null || Bank == null || _volume <= 0f) return false;
        int index = Bank.IndexOf(name);
        if (index < 0)
        {
            if (_unknownNames.Add(name)) World.Log.Warning($"No sound named \"{name}\"");
            return false;
        }
        int frame = World.Time.FrameCount;
        if (_lastStartFrame[index] == frame) return false;

        double now = World.Time.RealTimeSinceStartupPrecise;
        int free = -1, same = 0;
        for (int i = 0; i < MaxVoices; i++)
        {
            if (_voiceEnds[i] <= now)
            {
                if (free < 0) free = i;
            }
            else if (_voiceEffects[i] == index)
            {
                same++;
            }
        }
        if (free < 0 || same >= MaxVoicesPerEffect) return false;

        _voiceEnds[free] = now + Bank[index].Duration;
        _voiceEffects[free] = index;
        _lastStartFrame[index] = frame;
        _output.PlayEffect(index, Math.Clamp(volume, 0f, 1f) * _volume);
        return true;
    }

    protected internal override void OnEndOfFrame() => _output?.Update();

    private void ApplyMusic() => _output?.SetMusic(_musicOn && Bank?.Music != null && _volume > 0f, _volume * MusicLevel);
}
