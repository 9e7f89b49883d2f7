/*
 * Measures the managed memory and wall time that each simulated frame costs while car 0 drives
 * with full throttle and light steering; it prints the figures and asserts nothing.
 */
using System.Numerics;
using Kerbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Kerbside.Tests.Platform.Vehicles;

public sealed class Scratch2Tests(ITestOutputHelper output)
{
    [Fact]
    public void Alloc()
    {
        using var rig = new VehicleRig(0.02f);
        var car = rig.Car(0);
        var cam = VehicleCamera.Create(rig.Runtime);
        rig.Run(2f, () => { car.throttleInput = 1f; car.steerInput = 0.3f; });
        // The two seconds driven before this keep start-up allocations out of the measured span.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        rig.Run(10f, () => { car.throttleInput = 1f; car.steerInput = 0.3f; });
        sw.Stop();
        var after = GC.GetAllocatedBytesForCurrentThread();
        output.WriteLine($"alloc per frame {(after - before) / 600.0:0.0} bytes; {sw.Elapsed.TotalMilliseconds / 600:0.000} ms/frame");
    }
}
