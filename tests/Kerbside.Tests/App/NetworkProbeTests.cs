/*
 * Compares the game's network probe with what .NET itself reports for this machine.
 */
namespace Kerbside.Tests.App;

public sealed class NetworkProbeTests
{
    [Fact]
    public void The_first_answer_is_the_machines_real_state()
    {
        Assert.Equal(System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(), Kerbside.Game.NetworkProbe.IsAvailable());
    }
}
