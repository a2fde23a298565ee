using System.Diagnostics;
using QuartzHaven.Engine;
using SDL;
using static SDL.SDL3;

namespace QuartzHaven.Desktop;

/// <summary>
/// Feeds the engine's sound output to the machine's audio device from a thread of its own. When no device
/// opens, the same thread pulls the frames at real-time pace and drops them, so playback still advances.
/// </summary>
internal sealed unsafe class SoundDevice : IDisposable
{
    // Room for the thread to wake late: queued audio beyond the two buffers the device works on.
    private const int WakeMarginFrames = SoundOutput.SampleRate / 100;

    private readonly SoundPump pump;
    private readonly Thread thread;
    private readonly ManualResetEventSlim stop = new();
    private readonly Stopwatch clock = new();
    private SDL_AudioStream* stream;
    private int openedFrames;
    private long silentFrames;

    private SoundDevice(SoundOutput output, SDL_AudioStream* stream)
    {
        pump = new SoundPump(output);
        this.stream = stream;
        openedFrames = output.BufferFrames;
        thread = new Thread(Run) { IsBackground = true, Name = "sound output" };
        thread.Start();
    }

    /// <summary>True when nothing is heard: no device opened.</summary>
    public bool IsSilent => stream == null;

    /// <summary>Opens the default device, or the silent stand-in when there is none or <paramref name="silent"/>.</summary>
    public static SoundDevice Open(Runtime runtime, bool silent)
    {
        var output = SoundOutput.Of(runtime);
        if (silent || !MayHaveDevice())
            return new SoundDevice(output, null);
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            Log.Info("sound: no audio system (" + SDL_GetError() + "); playing silently");
            return new SoundDevice(output, null);
        }
        var s = OpenStream(output.BufferFrames);
        if (s == null)
        {
            Log.Info("sound: no audio device (" + SDL_GetError() + "); playing silently");
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return new SoundDevice(output, null);
        }
        return new SoundDevice(output, s);
    }

    // The device's period is fixed when it opens, so the buffer size goes in as a hint first.
    private static SDL_AudioStream* OpenStream(int bufferFrames)
    {
        SDL_SetHint(SDL_HINT_AUDIO_DEVICE_SAMPLE_FRAMES, bufferFrames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = SoundOutput.Channels, freq = SoundOutput.SampleRate };
        var s = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, null, IntPtr.Zero);
        if (s != null)
            SDL_ResumeAudioStreamDevice(s);
        return s;
    }

    // Asking for a device where none can exist makes the sound libraries print errors of their own.
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd") || Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 })
            return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtimeDir is { Length: > 0 }
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")));
    }

    private void Run()
    {
        clock.Start();
        while (!stop.IsSet)
        {
            if (stream == null)
            {
                // Silent: keep level with the wall clock, a buffer at a time.
                silentFrames = pump.KeepPace(silentFrames, WallClockFrames());
            }
            else
            {
                if (pump.BufferFrames != openedFrames)
                    Reopen();
                if (stream != null)
                    Feed();
            }
            stop.Wait(5);
        }
    }

    private void Feed()
    {
        var bytesPerFrame = SoundOutput.Channels * sizeof(float);
        var wanted = (2 * pump.BufferFrames) + WakeMarginFrames;
        while (SDL_GetAudioStreamQueued(stream) / bytesPerFrame < wanted)
        {
            var mixed = pump.Pull();
            fixed (float* p = mixed)
                SDL_PutAudioStreamData(stream, (IntPtr)p, mixed.Length * sizeof(float));
        }
    }

    /// <summary>A new buffer size: the device is opened again with it, and plays on silently if that fails.</summary>
    private void Reopen()
    {
        openedFrames = pump.BufferFrames;
        SDL_DestroyAudioStream(stream);
        stream = OpenStream(openedFrames);
        if (stream == null)
        {
            Log.Error($"sound: the device did not open again with a buffer of {openedFrames} frames ({SDL_GetError()}); playing silently");
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            silentFrames = WallClockFrames();
        }
    }

    private long WallClockFrames() => (long)(clock.Elapsed.TotalSeconds * SoundOutput.SampleRate);

    public void Dispose()
    {
        stop.Set();
        thread.Join();
        if (stream != null)
        {
            SDL_DestroyAudioStream(stream);
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
        stop.Dispose();
    }
}
