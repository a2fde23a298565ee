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
    private const int ChunkFrames = SoundOutput.SampleRate / 100;
    private const int QueuedFramesWanted = SoundOutput.SampleRate / 20;

    private readonly SoundOutput output;
    private readonly SDL_AudioStream* stream;
    private readonly Thread thread;
    private readonly ManualResetEventSlim stop = new();
    private readonly float[] chunk = new float[ChunkFrames * SoundOutput.Channels];

    private SoundDevice(SoundOutput output, SDL_AudioStream* stream)
    {
        this.output = output;
        this.stream = stream;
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
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = SoundOutput.Channels, freq = SoundOutput.SampleRate };
        var s = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, null, IntPtr.Zero);
        if (s == null)
        {
            Log.Info("sound: no audio device (" + SDL_GetError() + "); playing silently");
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return new SoundDevice(output, null);
        }
        SDL_ResumeAudioStreamDevice(s);
        return new SoundDevice(output, s);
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
        var clock = Stopwatch.StartNew();
        long pulled = 0;
        while (!stop.IsSet)
        {
            if (stream == null)
            {
                // Silent: keep level with the wall clock, a chunk at a time.
                var due = (long)(clock.Elapsed.TotalSeconds * SoundOutput.SampleRate);
                while (pulled + ChunkFrames <= due)
                {
                    output.Pull(chunk);
                    pulled += ChunkFrames;
                }
            }
            else
            {
                var bytesPerFrame = SoundOutput.Channels * sizeof(float);
                while (SDL_GetAudioStreamQueued(stream) / bytesPerFrame < QueuedFramesWanted)
                {
                    output.Pull(chunk);
                    fixed (float* p = chunk)
                        SDL_PutAudioStreamData(stream, (IntPtr)p, chunk.Length * sizeof(float));
                }
            }
            stop.Wait(5);
        }
    }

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
