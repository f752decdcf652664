namespace Lintas.Game.UI;

/// <summary>The texts of the event dialogs and the HUD, looked up in <see cref="Captions"/>; "{0}" takes a place name.</summary>
public enum Caption
{
    ResultTitle, ResultDistance, ResultPassengers, ResultTelolet, ResultSubtotal, ResultFine, ResultTotal,
    ResultDouble, ResultDoubled, Continue,
    TilangTitle, TilangBody, Pay, Free, Video,
    TollTitle, TollBody,
    EmptyFuelTitle, EmptyFuelBody, BuyRefill,
    SpbuTitle, SpbuLitres, SpbuPrice, Buy, Close, SpbuHint, Refilling,
    TrafficOffer, TrafficOfferButton,
    SkipTrainButton,
    NotEnoughMoney,
    ObjectivePickUp, ObjectiveTakeTo, ObjectiveOpenDoorStop, ObjectiveOpenDoorTerminal, ObjectiveCloseDoor, ObjectiveFollowRoad,
    Settings,
}
