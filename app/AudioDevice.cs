using GearRun.Engine;
using GearRun.Game.Audio;
using Raylib_cs;

namespace GearRun.App;

/// <summary>
/// Opens sound for a window run: the device, the game's sounds rendered once, and the engine's audio connected
/// to them. A machine without a device (a virtual screen, a server, a muted box) plays silently: one info line,
/// nothing thrown, the game unchanged.
/// </summary>
public static class AudioDevice
{
    public const string NoDeviceLine = "GearRun: no audio device, playing without sound";

    /// <summary>
    /// Connects sound through <paramref name="openDevice"/>, which says whether a device is there. Returns what
    /// must be closed with the window, or null when sound is off.
    /// </summary>
    public static IDisposable? Open(World world, TextWriter output, Func<bool> openDevice, Func<SoundBank, IAudioOutput> makeOutput)
    {
        bool ready;
        try
        {
            ready = openDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            ready = false;
        }
        if (!ready)
        {
            output.WriteLine(NoDeviceLine);
            return null;
        }
        SoundBank bank = GameSounds.Render();
        IAudioOutput device = makeOutput(bank);
        world.GetSystem<AudioSystem>().Connect(bank, device);
        return device as IDisposable;
    }

    /// <summary>The window library's device. Its own warnings about a missing device are ours to report, once.</summary>
    public static IDisposable? OpenWindowAudio(World world, TextWriter output)
    {
        IDisposable? device = Open(world, output, () =>
        {
            if (!MayHaveDevice()) return false;
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            return Raylib.IsAudioDeviceReady();
        }, bank => new AudioOutput(bank));
        return device == null ? null : new Closing(device);
    }

    /// <summary>
    /// On Linux, asking the sound library for a device where there is none makes the system's sound layer print
    /// a screen of errors; no sound devices and no sound server to reach means no device, without asking.
    /// </summary>
    internal static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") || Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime != null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    private sealed class Closing(IDisposable device) : IDisposable
    {
        public void Dispose()
        {
            device.Dispose();
            Raylib.CloseAudioDevice();
        }
    }
}
