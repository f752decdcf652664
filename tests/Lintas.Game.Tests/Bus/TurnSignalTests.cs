using Lintas.Game.Core;
using Lintas.Game.Tests.Vehicles;
using Lintas.Platform.Input;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Bus;

/// <summary>The factory bus's signals worked from the driving keys (Q left, E right, X hazard) on the Sandbox map.</summary>
public class TurnSignalTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 50f);
    public void Dispose() => host.Dispose();

    // keys pressed one after another; then which lamps flash and whether the hazard lights are on
    [Theory]
    [InlineData("", false, false, false)]
    [InlineData("E", false, true, false)]
    [InlineData("EE", false, false, false)]
    [InlineData("Q", true, false, false)]
    [InlineData("QQ", false, false, false)]
    [InlineData("QE", false, true, false)]
    [InlineData("EQ", true, false, false)]
    [InlineData("X", true, true, true)]
    [InlineData("XX", false, false, false)]
    [InlineData("XE", true, true, true)]
    [InlineData("XEX", false, true, false)]
    [InlineData("EXX", false, true, false)]
    public void EachSignalOnWithOnePress_OffWithTheNext_HazardItsOwn(string keys, bool left, bool right, bool hazard)
    {
        SandboxDrive.Load(host);
        var bus = BusElementAssistant._Instance!;
        foreach (char k in keys)
        {
            host.Input.Tap(k switch { 'Q' => KeyCode.Q, 'E' => KeyCode.E, _ => KeyCode.X });
            host.Step(3);
        }
        Assert.Equal((left, left, left), (bus.seinKiri!.activeSelf, bus.binarSeinKiri!.activeSelf, bus.binarseinkiri2!.activeSelf));
        Assert.Equal((right, right, right), (bus.seinKanan!.activeSelf, bus.binarSeinKanan!.activeSelf, bus.binarSeinKanan2!.activeSelf));
        Assert.Equal(hazard, bus.emergency);
    }
}
