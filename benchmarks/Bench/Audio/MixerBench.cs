using BenchmarkDotNet.Attributes;
using QuartzHaven.Engine;

namespace QuartzHaven.Bench.Audio;

/// <summary>
/// The device asks for 10 ms of sound at a time and must get it well within those 10 ms. Sixteen looping
/// voices at a rate other than the output's (so every sample is interpolated) against the bare cost of
/// clearing the chunk; no allocation in either.
/// In process: the runner's program name differs from its project's, which the separate-process build cannot find.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class MixerBench
{
    private readonly float[] chunk = new float[SoundOutput.SampleRate / 100 * SoundOutput.Channels];
    private Runtime runtime = null!;
    private AudioMixer mixer = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions());
        mixer = AudioMixer.Current;
        var samples = new float[44100 * 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = MathF.Sin(i * 0.01f) * 0.1f;
        var clip = new AudioClip("tone", 2, 44100, samples);
        for (var i = 0; i < 16; i++)
            mixer.Play(clip, volume: 0.5f, loop: true, pitch: 1 + (i * 0.01f));
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void ClearChunk() => Array.Clear(chunk);

    [Benchmark]
    public void MixSixteenVoices() => mixer.Fill(chunk);
}
