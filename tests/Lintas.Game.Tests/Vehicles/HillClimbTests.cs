/*
 * Puts the player bus on a tilted road, holds the gas for 20 s from rest and requires more than 20
 * km/h at the end.
 */
using Lintas.Game.Content.Vehicles;
using Lintas.Platform.Input;
using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Vehicles;

public class HillClimbTests
{
    [Theory]
    [InlineData(0.06f)]
    [InlineData(0.08f)]
    public void PlayerBus_ClimbsAGrade_FromRest(float grade)
    {
        using var host = new TestHost(frameTime: 0.02f);
        // A grade is rise over run, so its arctangent is the slope angle: 0.06 gives about 3.4
        // degrees, 0.08 about 4.6.
        float angle = MathF.Atan(grade) * Mathf.Rad2Deg;
        var vc = host.Build(() =>
        {
            var g = new GameObject("hill") { layer = LayerMask.NameToLayer("Road") };
            // Negative pitch lifts the +Z end, so the bus, facing +Z, heads uphill.
            g.transform.rotation = Quaternion.Euler(-angle, 0f, 0f);
            g.transform.position = new Vector3(0f, -0.5f, 0f);
            g.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 2000f);
            var rot = Quaternion.Euler(-angle, 0f, 0f);
            // The spawn point is turned with the slope, which keeps it just above the surface 300
            // m down from the middle.
            return VehicleFactory.CreatePlayerBus(false, 0, 0, 0, 0, rot * new Vector3(0f, 0.3f, -300f), rot).GetComponent<VehicleController>()!;
        });
        host.Advance(2f);
        host.Input.Press(KeyCode.W);
        host.Advance(20f);

        Assert.True(vc.speed > 20f, $"only {vc.speed:F1} km/h after 20 s up {grade:P0} (gear {vc.currentGear}, throttle {vc.throttleInput:F2}, brake {vc.brakeInput:F2})");
    }
}
