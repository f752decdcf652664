using Lintas.Platform.Input;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Vehicles;

public class TiltInputTests
{
    [Theory]
    [InlineData(1440f, true, 1f)]   // three quarters across: full lock right
    [InlineData(480f, true, -1f)]
    [InlineData(1440f, false, 0f)]  // the mouse only leans the bus while the right button is held
    public void Tilt_OnADesktop_TheRightMouseButtonLeansWithTheMouse(float mouseX, bool held, float expected)
    {
        using var host = new TestHost();
        VehicleKit.Tilt = true;
        host.Input.MoveMouse(new Vector2(mouseX, 540f));
        if (held) host.Input.Press(KeyCode.Mouse1);
        host.Step();
        var input = new VehicleInput();
        for (int i = 0; i < 60; i++) input.Read(1f / 30f, 0f);
        Assert.Equal(expected, input.Steer, 2);
    }
}
