using Kerbside.Engine.Core;

namespace Kerbside.Tests.Engine.Core;

public sealed class GameStaticTests
{
    private sealed class Manager
    {
    }

    // Instance fields stand in for the game's statics, so these tests can run beside the others.
    private readonly GameStatic<Manager> _instance = new();
    private readonly GameStaticValue<int> _counter = new(7);

    [Fact]
    public void AValueSetInOneGameReadsAsUnsetInEveryFreshGame()
    {
        for (var game = 0; game < 3; game++)
        {
            using var runtime = new Runtime(new RuntimeOptions { RethrowExceptions = true });
            Assert.Null(_instance.Value);
            Assert.Equal(7, _counter.Value);

            var manager = new Manager();
            _instance.Value = manager;
            _counter.Value = _counter.Value + game + 1;
            runtime.Step(1f / 60f);

            Assert.Same(manager, _instance.Value);
            Assert.Equal(8 + game, _counter.Value);
        }

        Assert.Null(_instance.Value);
        Assert.Equal(7, _counter.Value);
    }

    [Fact]
    public void TheValueBelongsToTheGameThatIsRunning()
    {
        using var first = new Runtime();
        var manager = new Manager();
        _instance.Value = manager;

        using var second = new Runtime();
        Assert.Null(_instance.Value);

        first.MakeCurrent();
        Assert.Same(manager, _instance.Value);
        second.Step(1f / 60f);
        Assert.Null(_instance.Value);
        first.Step(1f / 60f);
        Assert.Same(manager, _instance.Value);
    }

    [Fact]
    public void ClearingTheValueLeavesItUnset()
    {
        using var runtime = new Runtime();
        _instance.Value = new Manager();
        _instance.Value = null;
        Assert.Null(_instance.Value);
    }
}
