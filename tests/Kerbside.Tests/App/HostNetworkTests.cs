/*
 * Checks where the game's idea of being online comes from and how F9 changes it. The first test
 * only parses a command line and looks at the probe it selects; the second runs a headless game
 * and records, frame by frame, whether the device says the internet is reachable.
 */
using Kerbside.Desktop.Device;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Game;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.App;

/// <summary>Which network each host reports, and the run-time switch on F9.</summary>
public sealed class HostNetworkTests
{
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, typeof(MachineNetworkProbe))]
    public void Only_the_window_asks_the_machine_for_its_network(bool headless, Type? probe)
    {
        var args = headless ? new[] { "--headless" } : Array.Empty<string>();
        var (launch, error, _) = CommandLine.Parse(args, TextWriter.Null);
        Assert.Null(error);
        // With --headless the probe itself is null, so the type compared is null as well.
        Assert.Equal(probe, launch!.Game.NetworkProbe?.GetType());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_headless_run_is_online_unless_told_offline_and_F9_flips_it_each_press(bool offline)
    {
        using var rt = KerbsideGame.Create(new GameStartOptions { Offline = offline, RethrowExceptions = true });
        KerbsideGame.Start(rt, SceneIndex.Splash);
        // Raised only in AfterFrame, so both callbacks of one frame see the same number. F9 is
        // down in frames 10 and 20 alone, which makes two separate presses.
        var frame = 0;
        var reachable = new List<bool>();
        new HeadlessHost().Run(rt, new HostRunOptions
        {
            ExitAfterSeconds = 0.5,
            BeforeFrame = r => r.Input.SetKey(Key.F9, frame is 10 or 20),
            AfterFrame = (r, _) =>
            {
                reachable.Add(r.Device.InternetReachable);
                frame++;
            },
        });

        // A press is answered at the end of the frame that sees it.
        Assert.All(reachable[..10], r => Assert.Equal(!offline, r));
        // Frame 10 already shows the flipped state because it is recorded after the press was
        // handled; frame 20 flips it back.
        Assert.All(reachable[10..20], r => Assert.Equal(offline, r));
        Assert.All(reachable[20..], r => Assert.Equal(!offline, r));
        var lines = rt.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith("Network ", StringComparison.Ordinal)).ToList();
        Assert.Equal(offline ? ["Network follows the machine.", "Network forced off."] : ["Network forced off.", "Network follows the machine."], lines);
    }
}
