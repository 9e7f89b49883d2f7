/*
 * Measures the cost of one 1/60 s frame for two separate runtimes, one full of behaviours with
 * frame callbacks and one full of suspended sequences. Setup fills both and steps them past their
 * start-up frames, the benchmarks then advance one runtime by a single frame per call, and Cleanup
 * disposes both. State carries over between calls, so the components must settle into work that
 * stays the same from frame to frame.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;

namespace Kerbside.Bench.Micro;

/// <summary>One frame of the runtime with 1,000 behaviours, and with 1,000 running timed sequences.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private Runtime _dispatch = null!;
    private Runtime _sequences = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dispatch = new Runtime();
        _dispatch.Spawn(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                _dispatch.CreateObject($"B{i}").AddComponent<Ticker>();
            }

            return 0;
        });
        _sequences = new Runtime();
        _sequences.Spawn(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                _sequences.CreateObject($"S{i}").AddComponent<Waiter>();
            }

            return 0;
        });
        // Ten frames take the start-up work, such as starting the sequences, out of the measured
        // figures.
        for (var i = 0; i < 10; i++)
        {
            _dispatch.Step(1f / 60f);
            _sequences.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _dispatch.Dispose();
        _sequences.Dispose();
    }

    [Benchmark(Description = "frame, 1000 behaviours")]
    public void Dispatch() => _dispatch.Step(1f / 60f);

    [Benchmark(Description = "frame, 1000 timed sequences")]
    public void Sequences() => _sequences.Step(1f / 60f);

    public sealed class Ticker : Behaviour
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;

        protected internal override void OnAfterFrame() => Frames++;
    }

    public sealed class Waiter : Behaviour
    {
        protected internal override void OnStarted() => StartSequence(Loop());

        private static IEnumerator Loop()
        {
            // Frame waits and a long game-time wait: the steady state a level's sequences are in.
            var wait = Wait.Seconds(1e6f);
            // The two null yields pass during warm-up; at 1/60 s a frame, 1e6 s then lasts 60
            // million frames, so measured frames find the sequences waiting.
            while (true)
            {
                yield return null;
                yield return null;
                yield return wait;
            }
        }
    }
}
