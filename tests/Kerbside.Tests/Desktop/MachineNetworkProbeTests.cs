/*
 * Checks that a new probe's first IsAvailable call already agrees with what .NET reports for the
 * machine.
 */
using System.Net.NetworkInformation;
using Kerbside.Desktop.Device;

namespace Kerbside.Tests.Desktop;

public sealed class MachineNetworkProbeTests
{
    [Fact]
    public void The_first_answer_is_the_machines_real_state()
    {
        Assert.Equal(NetworkInterface.GetIsNetworkAvailable(), new MachineNetworkProbe().IsAvailable());
    }
}
