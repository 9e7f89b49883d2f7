/*
 * Checks that GameStatic and GameStaticValue keep a separate value for each game, resolved through
 * the runtime current on the calling thread. The tests enter a runtime, write through slots shared
 * by all games in the test, and read them again in a fresh runtime, a nested one, on parallel
 * threads or after disposal. Without a current game, reads give the unset value and writes throw.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Tests.Engine.Core;

public sealed class GameStaticTests
{
    private sealed class Manager
    {
    }

    // Instance fields stand in for the game's statics, so these tests can run beside the others.
    private readonly GameStatic<Manager> _instance = new();
    /// <summary>
    /// 7 is what an unset counter reads as, so it differs from the zero an int would have by
    /// default.
    /// </summary>
    private readonly GameStaticValue<int> _counter = new(7);

    [Fact]
    public void AValueSetInOneGameReadsAsUnsetInEveryFreshGame()
    {
        for (var game = 0; game < 3; game++)
        {
            using var runtime = new Runtime(new RuntimeOptions { RethrowExceptions = true });
            using var entered = runtime.Enter();
            Assert.Null(_instance.Value);
            Assert.Equal(7, _counter.Value);

            var manager = new Manager();
            _instance.Value = manager;
            // Each round goes from 7 to 8 + game, that is 8, 9 and 10. If a value leaked, the
            // second round would begin at 8 and fail the check for 7.
            _counter.Value = _counter.Value + game + 1;
            runtime.Step(1f / 60f);

            Assert.Same(manager, _instance.Value);
            Assert.Equal(8 + game, _counter.Value);
        }

        Assert.Null(_instance.Value);
        Assert.Equal(7, _counter.Value);
    }

    [Fact]
    public void EachGameKeepsItsOwnValueAndANewGameTakesNothingOver()
    {
        using var first = new Runtime();
        var manager = new Manager();
        using var enteredFirst = first.Enter();
        _instance.Value = manager;

        // Constructing a runtime does not make it current, so the value of the first game is still
        // the one read.
        using var second = new Runtime();
        Assert.Same(manager, _instance.Value);

        // Stepping another game enters it only for the step.
        second.Step(1f / 60f);
        Assert.Same(manager, _instance.Value);
        // This nests inside the first game's scope, and leaving the block makes the first game
        // current again.
        using (second.Enter())
        {
            Assert.Null(_instance.Value);
            _instance.Value = new Manager();
        }

        Assert.Same(manager, _instance.Value);
    }

    [Fact]
    public void GamesOnParallelThreadsDoNotSeeEachOther()
    {
        var failures = 0;
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            using var runtime = new Runtime();
            using var entered = runtime.Enter();
            var mine = new Manager();
            for (var i = 0; i < 2000; i++)
            {
                _instance.Value = mine;
                _counter.Value = i;
                // Yielding between write and read invites another thread to write to the same
                // slots. Failures are counted and asserted after the joins, because an exception
                // in a worker thread would end the process.
                Thread.Yield();
                if (!ReferenceEquals(mine, _instance.Value) || _counter.Value != i)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(0, failures);
    }

    [Fact]
    public void ADisposedGameLeavesNothingCurrentOrSet()
    {
        var runtime = new Runtime();
        runtime.MakeCurrent();
        _instance.Value = new Manager();
        runtime.Dispose();

        Assert.Null(Runtime.Current);
        Assert.Null(_instance.Value);
        // Reading without a game is allowed, but a write has no game to belong to and throws.
        Assert.Throws<InvalidOperationException>(() => _instance.Value = new Manager());
    }

    [Fact]
    public void ClearingTheValueLeavesItUnset()
    {
        using var runtime = new Runtime();
        using var entered = runtime.Enter();
        _instance.Value = new Manager();
        _instance.Value = null;
        Assert.Null(_instance.Value);
    }
}
