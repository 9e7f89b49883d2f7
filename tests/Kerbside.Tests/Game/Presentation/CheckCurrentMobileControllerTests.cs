/*
 * Checks that enabling CheckCurrentMobileController logs the current control scheme and shows the
 * matching one of two control sets. The scheme is read from the shared VehicleSettings instance,
 * so each test sets it before the enable that should see it. The check runs during the enable
 * itself, with no step needed.
 */
using Kerbside.Game.Presentation;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Presentation;

public sealed class CheckCurrentMobileControllerTests
{
    /// <summary>
    /// The four known schemes start from the opposite of the expected visibility, so both objects
    /// have to change. Value 7 matches none of them and must leave both as they were.
    /// </summary>
    [Theory]
    [InlineData(0, "Current Mobile Controller: TouchScreen", false, true, true, false)]
    [InlineData(1, "Current Mobile Controller: Gyro", false, true, false, true)]
    [InlineData(2, "Current Mobile Controller: Steering Wheel", true, false, false, true)]
    [InlineData(3, "Current Mobile Controller: Joystick", true, false, true, false)]
    [InlineData(7, "Unknown Mobile Controller", true, true, true, true)]
    public void TheSchemeIsLoggedAndItsControlSetShown(int scheme, string log, bool strBefore, bool arrowBefore, bool strAfter, bool arrowAfter)
    {
        using var rig = new PresentationRig();
        VehicleSettings.Instance.mobileController = (MobileController)scheme;
        var str = rig.Object("SteeringControls", strBefore);
        var arrow = rig.Object("ArrowControls", arrowBefore);
        // The component is added to an inactive object so that str and arrow can be assigned
        // before its first enable reads them.
        var check = rig.Object("ControlCheck", active: false).AddComponent<CheckCurrentMobileController>();
        check.str = str;
        check.arrow = arrow;

        check.Object.SetActive(true);

        Assert.True(rig.Rt.Log.Contains(log));
        Assert.Equal(strAfter, str.ActiveSelf);
        Assert.Equal(arrowAfter, arrow.ActiveSelf);
    }

    [Fact]
    public void EachEnableChecksAgain()
    {
        using var rig = new PresentationRig();
        var str = rig.Object("SteeringControls");
        var arrow = rig.Object("ArrowControls");
        var check = rig.Object("ControlCheck").AddComponent<CheckCurrentMobileController>();
        check.str = str;
        check.arrow = arrow;
        rig.Step();

        // Changing the setting alone triggers nothing here; turning the component off and on makes
        // it read the new scheme.
        VehicleSettings.Instance.mobileController = MobileController.SteeringWheel;
        check.Enabled = false;
        check.Enabled = true;

        Assert.False(str.ActiveSelf);
        Assert.True(arrow.ActiveSelf);
    }
}
