/*
 * Run prints one row per source count, and Measure produces it from a fresh scene and mixer. Each
 * simulated frame changes pitches and starts one-shots, then advances the runtime, then the mixer.
 * Only the mixer's advance is timed, while the byte count spans the whole loop body on this
 * thread.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Bench;

/// <summary>
/// The software mixer's cost per 1/60 s game frame: 8 and 48 looping sources around the listener, each
/// playing a one-shot every few frames. Reports median microseconds per frame, the share of the frame's
/// own length (real time), and managed bytes allocated per steady-state frame (the goal is 0).
/// </summary>
public sealed class SoundMixBench : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;

    public void Run(TextWriter output)
    {
        output.WriteLine("sources  us/frame  share of real time  B/frame");
        foreach (int count in new[] { 8, 48 })
        {
            var (median, bytes) = Measure(count);
            // Frame * 1e6 is the frame length in microseconds, about 16667, so a median of 500
            // prints as about 3%.
            output.WriteLine($"{count,7}  {median,8:F1}  {median / (Frame * 1e6),18:P2}  {bytes,7}");
        }
    }

    private static (double Median, long Bytes) Measure(int count)
    {
        using var runtime = new Runtime();
        runtime.Audio.Listener = runtime.Scene.CreateObject("ears").Transform;
        var loops = new[] { Synth.EngineHum("engine", 70f, 1f, 0.8f), Synth.Screech("squeal"), Synth.Scrape("gravel", 1f, 0.12f) };
        var hit = Synth.Impact("hit", 0.3f, 0.8f);
        var sources = new AudioSource[count];
        for (int i = 0; i < count; i++)
        {
            var o = runtime.Scene.CreateObject("source " + i);
            // Angle i radians at radius 5 + i: the last of 48 sources sits 52 units out, well
            // inside MaxDistance.
            o.Transform.Position = new Vector3(MathF.Cos(i) * (5 + i), 0f, MathF.Sin(i) * (5 + i));
            var s = o.AddComponent<AudioSource>();
            s.Clip = loops[i % loops.Length];
            s.Loop = true;
            s.MaxDistance = 200f;
            s.Play();
            sources[i] = s;
        }
        var mixer = new SoftwareMixer();
        var times = new double[MeasuredFrames];
        long before = 0;
        for (int f = 0; f < WarmupFrames + MeasuredFrames; f++)
        {
            // Read after warm-up, so setup, the times array and first-use allocations stay out of
            // the figure.
            if (f == WarmupFrames)
                before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < count; i++)
            {
                sources[i].Pitch = 1f + 0.3f * MathF.Sin(f * 0.02f + i);
                // Adding i staggers the one-shots: 8 sources start at most one per frame, 48 start
                // two or three.
                if ((f + i) % 20 == 0)
                    sources[i].PlayOneShot(hit, 0.5f);
            }
            runtime.Frame(Frame);
            long t0 = Stopwatch.GetTimestamp();
            mixer.Advance(runtime.Audio, Frame);
            if (f >= WarmupFrames)
                times[f - WarmupFrames] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        // Integer division: fewer than 600 bytes over the whole measured run shows as 0.
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredFrames;
        Array.Sort(times);
        return (times[MeasuredFrames / 2], bytes);
    }
}
