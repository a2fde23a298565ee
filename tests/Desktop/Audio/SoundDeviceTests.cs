using QuartzHaven.Engine;
using QuartzHaven.Scripting;

namespace QuartzHaven.Desktop.Tests;

public sealed class SoundDeviceTests
{
    /// <summary>Notes the size of every buffer the device asks the mixer for, and tells when one of a given size came.</summary>
    private sealed class BufferRecorder(int awaitedFrames) : ISoundSource
    {
        private readonly List<int> sizes = new();

        public TaskCompletionSource Awaited { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int[] Sizes
        {
            get
            {
                lock (sizes)
                    return sizes.ToArray();
            }
        }

        public void Fill(Span<float> stereo)
        {
            var frames = stereo.Length / SoundOutput.Channels;
            lock (sizes)
                sizes.Add(frames);
            if (frames == awaitedFrames)
                Awaited.TrySetResult();
        }
    }

    [Fact]
    public async Task The_buffer_size_a_script_sets_is_the_size_the_silent_device_pulls_from_then_on()
    {
        using var runtime = new Runtime(new RuntimeOptions { LogSink = new ListLogSink() });
        var recorder = new BufferRecorder(2048);
        SoundOutput.Of(runtime).Source = recorder;
        using var device = SoundDevice.Open(runtime, silent: true);
        using var lua = new LuaEnv(new LuaOptions { Assemblies = [typeof(Runtime).Assembly, typeof(Vorn.AudioConfigManager).Assembly] });

        var result = lua.DoString("return Host.Vorn.AudioConfigManager.Instance:SetDSPBufferSize(2048)");

        Assert.Equal(true, result[0]);
        await recorder.Awaited.Task.WaitAsync(TimeSpan.FromSeconds(10));
        var sizes = recorder.Sizes;
        // Buffers of the default size until the change, of the new size after it, and nothing in between.
        var first = Array.IndexOf(sizes, 2048);
        Assert.All(sizes[..first], s => Assert.Equal(AudioSettings.DefaultDspBufferSize, s));
        Assert.All(sizes[first..], s => Assert.Equal(2048, s));
    }
}
