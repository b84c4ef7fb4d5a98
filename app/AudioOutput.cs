/*
 * Plays a sound bank through the window library. The constructor turns each buffer into 16-bit
 * mono samples and loads them, so the audio device must already be open. PlayEffect then rotates
 * through a fixed set of voices per effect, while SetMusic starts or stops the music stream.
 * Update has to be called regularly while music plays, because the stream holds only two chunks.
 * Dispose must run before the device is closed.
 */
using GearRun.Engine;
using Raylib_cs;

namespace GearRun.App;

/// <summary>
/// The bank on the window library's audio device: each effect as a sound with a few aliases sharing its samples
/// (so one effect can overlap itself up to the engine's cap), the music fed into a stream in chunks, round its loop.
/// </summary>
internal sealed unsafe class AudioOutput : IAudioOutput, IDisposable
{
    private const int ChunkFrames = 4096;

    /// <summary>
    /// Indexed by bank index, then voice. Voice 0 owns the samples and the others are aliases of
    /// it.
    /// </summary>
    private readonly Sound[][] _voices;
    private readonly int[] _nextVoice;
    private readonly short[]? _music;
    private readonly short[] _chunk = new short[ChunkFrames];
    private AudioStream _stream;
    private bool _streamLoaded;
    private bool _musicPlaying;
    /// <summary>
    /// Next music sample to feed. It is kept when the music stops, so a later start carries on from
    /// there.
    /// </summary>
    private int _musicAt;

    public AudioOutput(SoundBank bank)
    {
        _voices = new Sound[bank.Count][];
        _nextVoice = new int[bank.Count];
        for (int i = 0; i < bank.Count; i++)
        {
            SoundBuffer buffer = bank[i];
            short[] pcm = ToPcm(buffer.Samples);
            Sound sound;
            fixed (short* data = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)buffer.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            var voices = new Sound[AudioSystem.MaxVoicesPerEffect];
            voices[0] = sound;
            for (int v = 1; v < voices.Length; v++) voices[v] = Raylib.LoadSoundAlias(sound);
            _voices[i] = voices;
        }

        if (bank.Music is { } music)
        {
            _music = ToPcm(music.Samples);
            // Set before the stream is created, which takes its buffer size from this default;
            // each refill then matches one chunk.
            Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            _stream = Raylib.LoadAudioStream((uint)music.SampleRate, 16, 1);
            _streamLoaded = Raylib.IsAudioStreamValid(_stream);
        }
    }

    public void PlayEffect(int index, float volume)
    {
        // The cast turns a negative index into a huge one, so a single test rejects both ends.
        if ((uint)index >= (uint)_voices.Length) return;
        Sound[] voices = _voices[index];
        int v = _nextVoice[index];
        _nextVoice[index] = (v + 1) % voices.Length;
        Sound sound = voices[v];
        // When every voice is busy, this cuts off the one started longest ago.
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void SetMusic(bool playing, float volume)
    {
        if (!_streamLoaded) return;
        Raylib.SetAudioStreamVolume(_stream, volume);
        // Volume is set before this return, so it can change without restarting the music.
        if (playing == _musicPlaying) return;
        _musicPlaying = playing;
        if (playing)
        {
            Feed();
            Raylib.PlayAudioStream(_stream);
        }
        else
        {
            Raylib.StopAudioStream(_stream);
        }
    }

    public void Update()
    {
        if (_musicPlaying) Feed();
    }

    /// <summary>Tops the stream up: each of its two chunks is refilled when played out, the loop carrying on round.</summary>
    private void Feed()
    {
        short[] music = _music!;
        for (int refill = 0; refill < 2 && Raylib.IsAudioStreamProcessed(_stream); refill++)
        {
            for (int i = 0; i < _chunk.Length; i++)
            {
                _chunk[i] = music[_musicAt];
                // With 10000 samples, the third chunk reads 1808 up to the end, wraps, and leaves
                // the position at 2288.
                _musicAt = _musicAt + 1 == music.Length ? 0 : _musicAt + 1;
            }
            fixed (short* data = _chunk) Raylib.UpdateAudioStream(_stream, data, _chunk.Length);
        }
    }

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        // Clamping keeps the product within a short: 1.2 would otherwise give 39320, above the
        // 32767 limit.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    public void Dispose()
    {
        foreach (Sound[] voices in _voices)
        {
            // Aliases go first because they use voice 0's samples.
            for (int v = voices.Length - 1; v >= 1; v--) Raylib.UnloadSoundAlias(voices[v]);
            Raylib.UnloadSound(voices[0]);
        }
        if (_streamLoaded) Raylib.UnloadAudioStream(_stream);
        _streamLoaded = false;
    }
}
