using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Savanna.Runtime;
using Savanna.Runtime.Audio;

namespace Savanna.Desktop.Audio;

/// <summary>
/// The game's sound on the desktop: our own mixer (<see cref="BufferedAudioDevice"/>) feeding one Raylib
/// audio stream. Each game frame the mixer tops up a short queue on the game's thread; Raylib's audio
/// thread takes from it through the stream callback and never touches the scene.
/// Without a sound device the game plays silently and says so in one log line.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>The one line logged when there is nothing to play sound on.</summary>
    public const string NoDeviceLine = "audio: no sound device, playing silently";

    /// <summary>Output frames per second of the stream.</summary>
    public const int SampleRate = AudioMixer.DefaultSampleRate;

    // The queue the audio thread reads; one sound output per process, as the device is.
    private static BufferedAudioDevice? _output;

    private readonly GameRuntime _runtime;
    private readonly AudioStream _stream;
    private bool _disposed;

    private RaylibAudio(GameRuntime runtime, AudioStream stream, BufferedAudioDevice device)
    {
        _runtime = runtime;
        _stream = stream;
        Device = device;
    }

    /// <summary>The mixer and its queue, installed as the runtime's sound device.</summary>
    public BufferedAudioDevice Device { get; }

    /// <summary>
    /// Opens the sound device and makes it the runtime's: call once before the frame loop, and dispose
    /// the result when the game ends. Returns null, after logging <see cref="NoDeviceLine"/>, when there
    /// is no device; the runtime then keeps its silent one.
    /// </summary>
    public static RaylibAudio? Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (Volatile.Read(ref _output) is not null) throw new InvalidOperationException("the sound device is already installed");

        QuietAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            runtime.Log.Info(NoDeviceLine);
            return null;
        }
        var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            runtime.Log.Info(NoDeviceLine);
            return null;
        }

        var device = new BufferedAudioDevice(SampleRate);
        Volatile.Write(ref _output, device);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        runtime.Audio.Device = device;
        return new RaylibAudio(runtime, stream, device);
    }

    /// <summary>Stops the sound and closes the device; the runtime goes back to silence.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Volatile.Write(ref _output, null);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        if (ReferenceEquals(_runtime.Audio.Device, Device)) _runtime.Audio.Device = new SilentAudioDevice();
    }

    // Raylib's audio thread asks for the next frames here: 32-bit float stereo at SampleRate.
    // It must not throw, block or touch anything but the queue.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var stereo = new Span<float>(buffer, (int)Math.Min(frames, int.MaxValue / 2) * 2);
        var output = Volatile.Read(ref _output);
        if (output is null) stereo.Clear();
        else output.Pull(stereo);
    }

    // Where there is no sound card, ALSA prints a screenful of complaints of its own while the device
    // is probed; the game says it once, in its log. Only the library's error printer is silenced.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    // The handler is variadic in C; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
