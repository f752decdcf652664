/*
 * Checks the car and people models as ModelParts trees, without spawning them. Each test creates a
 * model from a kind or seed, finds nodes by name and compares their positions, materials or bounds
 * with fixed limits. Cars and standing figures have their origin on the ground, while a sitting
 * figure has it at the seat. Only the unknown-kind test needs a TestHost, because it reads the
 * log.
 */
using Lintas.Game.Content.Models;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Tests.Models;

public class CarAndPeopleModelsTests
{
    [Theory]
    [InlineData(CarKind.Hatchback, 3.8f, 1.5f)]
    [InlineData(CarKind.Sedan, 4.5f, 1.45f)]
    [InlineData(CarKind.Mpv, 4.45f, 1.7f)]
    [InlineData(CarKind.Pickup, 4.9f, 1.8f)]
    [InlineData(CarKind.Angkot, 4.0f, 2.0f)]
    [InlineData(CarKind.Police, 4.5f, 1.6f)]
    public void Car_HasAnchorsFourWheelsAndPlausibleSize(CarKind kind, float length, float height)
    {
        var car = CarModels.Create(kind, 3);
        foreach (var name in CarModels.AnchorNames)
            Assert.True(car.Find(name) != null, $"{kind} lacks '{name}'");
        var wheels = car.Find("Wheels")!.Children;
        Assert.Equal(4, wheels.Count);
        // Two opposite corners are enough to fix both axes: front left is -X and +Z, rear right is
        // +X and -Z.
        Assert.True(car.Find("Wheel_FL")!.LocalPosition.X < 0f && car.Find("Wheel_FL")!.LocalPosition.Z > 0f);
        Assert.True(car.Find("Wheel_RR")!.LocalPosition.X > 0f && car.Find("Wheel_RR")!.LocalPosition.Z < 0f);
        Assert.True(car.Find("Headlights")!.Material!.Emissive && car.Find("Sein_L")!.Material!.Emissive);
        var b = car.ComputeBounds();
        // Sizes may differ from the stated ones by 10 percent, so a 3.8 m hatchback can measure
        // 3.42 to 4.18 m.
        Assert.InRange(b.size.Z, length * 0.9f, length * 1.1f);
        Assert.InRange(b.size.Y, height * 0.9f, height * 1.1f);
        Assert.InRange(b.min.Y, -0.01f, 0.01f);
        Assert.InRange(car.VertexCount, 100, 5000);
        Assert.InRange(car.MeshCount, 1, 14);
    }

    [Fact]
    public void PoliceCar_HasLightBar_AndDifferentPaintFromSeededCars()
    {
        var police = CarModels.Create(CarKind.Police);
        Assert.True(police.Find("LightBar_L")!.Material!.Emissive);
        Assert.True(police.Find("LightBar_R")!.Material!.Emissive);
        var colours = new HashSet<Color>();
        // Only variety is demanded: twelve seeds may repeat colours as long as four different ones
        // appear.
        for (int seed = 0; seed < 12; seed++) colours.Add(CarModels.Create(CarKind.Sedan, seed).Find("Body")!.Material!.Color);
        Assert.True(colours.Count >= 4, "seeds should give a spread of paint colours");
    }

    [Fact]
    public void Car_UnknownKind_LogsAndBuildsASedan()
    {
        using var host = new Lintas.TestSupport.TestHost();
        // C# lets any integer be cast to an enum, so Create can receive a value without a name and
        // has to fall back instead of failing.
        var car = CarModels.Create((CarKind)99);
        Assert.Equal("Car.Sedan", car.Kind);
        Assert.Contains(host.Logs, l => l.Message.Contains("unknown kind"));
    }

    [Fact]
    public void People_WalkingAndPoliceHaveSwingableLimbs_AtTheirJoints()
    {
        // The child is included because its shorter limbs have to keep the same pivot rule as the
        // adults'.
        foreach (var person in new[] { PeopleModels.Walking(4), PeopleModels.Walking(4, 1, child: true), PeopleModels.PoliceOfficer() })
        {
            var legL = person.Find("Leg_L")!;
            var armR = person.Find("Arm_R")!;
            Assert.NotNull(legL.Mesh);
            Assert.NotNull(person.Find("Leg_R")!.Mesh);
            Assert.NotNull(person.Find("Arm_L")!.Mesh);
            // The limb hangs below its pivot, so a rotation swings it from hip or shoulder.
            Assert.True(legL.Mesh!.bounds.max.Y <= 0.01f && armR.Mesh!.bounds.max.Y <= 0.01f);
            // The arm's pivot has to lie above the leg's, as a shoulder does above a hip.
            Assert.True(armR.LocalPosition.Y > legL.LocalPosition.Y);
        }
        // Same seed, different second argument: the pose has to change with that argument and not
        // only with the seed.
        Assert.NotEqual(PeopleModels.Walking(4, 0).Find("Leg_L")!.LocalRotation, PeopleModels.Walking(4, 1).Find("Leg_L")!.LocalRotation);
    }

    [Theory]
    [InlineData("standing", 1.6f, 1.8f)]
    [InlineData("child", 0.95f, 1.2f)]
    [InlineData("police", 1.6f, 1.85f)]
    public void People_StandOnTheGround_AtTheirHeight(string which, float min, float max)
    {
        // Any name other than the first two gives the police officer, including "police" itself.
        var p = which switch { "standing" => PeopleModels.Standing(2), "child" => PeopleModels.Child(2), _ => PeopleModels.PoliceOfficer() };
        var b = p.ComputeBounds();
        Assert.InRange(b.min.Y, -0.01f, 0.02f);
        Assert.InRange(b.max.Y, min, max);
    }

    [Fact]
    public void People_SeatsVaryClothes_AndSittingFigureSitsAboveItsSeatPoint()
    {
        var shirts = new HashSet<Color32>();
        for (int seed = 0; seed < 20; seed++)
        {
            var colors = PeopleModels.Standing(seed).Find("Body")!.Mesh!.colors;
            // One vertex a third of the way through the colour array stands for the clothes. Which
            // part it belongs to depends on the order in which the body mesh is built, so
            // reordering that build can change what this samples.
            shirts.Add(colors[colors.Length / 3]);
        }
        Assert.True(shirts.Count >= 4);
        var sitting = PeopleModels.Sitting(1).ComputeBounds();
        Assert.InRange(sitting.max.Y, 0.7f, 1.0f);
        // With the origin at the seat, the lower legs reach negative Y.
        Assert.True(sitting.min.Y < -0.3f, "feet reach down towards the floor");
    }
}
