/*
 * Drives a level with timed key presses and writes the car's state, the saved progress and the log
 * to the test output for a person to read; it asserts nothing itself.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Kerbside.Tests.Game.Content;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Game")]
public sealed class ZzProbeTests(ITestOutputHelper output)
{
    /// <summary>
    /// A plan is a list of time:key steps, where + presses and - releases, so "0.3:W+;4.0:W-" holds
    /// W from 0.3 s to 4 s.
    /// </summary>
    [Theory]
    [InlineData("Drive", 0, "0.3:W+;4.0:W-;8.0:S+;9.0:S-;9.5:E+;9.6:E-")]
    public void Probe(string mode, int level, string plan)
    {
        using var rig = new ContentRig();
        rig.Play(mode, level, 0.05f);
        var steps = plan.Split(';').Select(p => { var a = p.Split(':'); return (t: float.Parse(a[0]), k: a[1]); }).ToList();
        var t = 0f;
        for (var f = 0; f < 60 * 20; f++)
        {
            // Each step falls in one frame's window; the small offset absorbs rounding in t, so
            // 0.3 fires in the frame starting at 18/60 s.
            foreach (var s in steps.Where(s => s.t > t - 1e-4f && s.t <= t + (1 / 60f) - 1e-4f))
            {
                var key = s.k[0] switch { 'W' => Key.W, 'S' => Key.S, 'A' => Key.A, 'D' => Key.D, 'E' => Key.E, 'Q' => Key.Q, _ => Key.H };
                rig.Rt.Input.SetKey(key, s.k[1] == '+');
            }

            rig.Run(1 / 60f);
            t += 1 / 60f;
            var car = VehicleRegistry.Instance.ActivePlayerVehicle;
            // Every 15th frame gives four lines per simulated second.
            if (f % 15 == 0 && car != null)
            {
                output.WriteLine($"{t:0.00} ind {car.indicatorsOn} pos {car.Transform.Position} v {car.speed:0.0} gear {car.currentGear} ended {Kerbside.Game.Career.CarSceneManager.ins?.Outcome}");
            }
        }

        output.WriteLine($"unlock {rig.Rt.Prefs.GetInt(GameModes.UnlockKey(mode)!)} coins {rig.Rt.Prefs.GetInt("coins")}");
        foreach (var e in rig.Rt.Log.Entries.Take(80))
        {
            output.WriteLine($"log {e.UnscaledTime:0.00} {e.Level} {e.Text}");
        }
    }
}
