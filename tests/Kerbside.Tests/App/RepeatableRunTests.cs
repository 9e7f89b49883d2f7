using Kerbside.Engine.Hosting;
using Kerbside.Game;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.App;

/// <summary>
/// A headless run is a function of its seed, script and files alone: how fast the machine gets
/// through the frames must not show in anything the run writes.
/// </summary>
public sealed class RepeatableRunTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kerbside-repeat-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    private string Play(string name, int sleepPerFrameMs)
    {
        var dir = Path.Combine(_root, name);
        var remote = Path.Combine(_root, "remote-" + name + ".json");
        Directory.CreateDirectory(_root);

        // A one-second cooldown that runs out between the fetch and the level's end, so the
        // interstitial there shows only if the cooldown counted the game's seconds.
        File.WriteAllText(remote, "{\"inter_cool_down_time_BrivoltaneAndroid\": \"1\"}");
        var input = InputScript.Load(Path.Combine(TestPaths.RepoRoot(), "scripts", "parking-level0.txt"));
        using (var rt = KerbsideGame.Create(new GameStartOptions { DataDir = dir, Seed = 5, RemoteConfigPath = remote, RethrowExceptions = true }))
        {
            KerbsideGame.Start(rt, SceneIndex.Splash);
            new HeadlessHost().Run(rt, new HostRunOptions
            {
                ExitAfterSeconds = 90,
                BeforeFrame = r =>
                {
                    input.BeforeFrame(r, null);
                    if (sleepPerFrameMs > 0)
                    {
                        // Stands in for a loaded machine: several times slower than the frames claim.
                        Thread.Sleep(sleepPerFrameMs);
                    }
                },
            });
        }

        Assert.Empty(input.Failures);
        Assert.True(input.Finished);
        return dir;
    }

    [Fact]
    public void A_slow_run_writes_the_same_events_and_store_as_a_fast_one()
    {
        var fast = Play("fast", 0);
        var slow = Play("slow", 2);

        // The records carry the game clock only, so they compare whole.
        foreach (var file in new[] { "analytics.jsonl", "attribution.jsonl", "prefs.json" })
        {
            Assert.Equal(File.ReadAllText(Path.Combine(fast, file)), File.ReadAllText(Path.Combine(slow, file)));
        }

        Assert.Contains("\"ad_format\":\"INTER\"", File.ReadAllText(Path.Combine(fast, "analytics.jsonl")));
    }
}
