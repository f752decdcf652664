namespace Lintas.Game.Core;

/// <summary>
/// What the player bus needs of a passenger: the drop-off at a terminal lets it off, the resume of a saved
/// trip seats it at once. Passengers implement it on a component of the figure, which rides as a child of the bus.
/// </summary>
public interface IBusPassenger
{
    /// <summary>Starts leaving the bus by the door.</summary>
    void GetOffBus();

    /// <summary>Takes a free seat at once (through <see cref="BusElementAssistant.Chair"/>).</summary>
    void SitOnBus();
}
