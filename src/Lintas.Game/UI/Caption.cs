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
    // the lobby
    LobbyPlay, LobbyGarage, LobbySettings, LobbyStatistics, LobbyFreeCoins, LobbyQuit, LobbyBack, LobbyLivery,
    LobbyVelg, LobbyKlakson, LobbyTelolet, LobbyFrontBumper, LobbyRearBumper, LobbyStrobo, LobbyBody,
    LobbySlotA, LobbySlotB, LobbySetSlot, LobbyUpgrade, LobbyBuySdd, LobbySddLocked, LobbyNotEnoughHint,
    LobbyShop, LobbyOk, LobbyQuality, LobbyLow, LobbyMedium, LobbyHigh, LobbySteer, LobbySteerButtons,
    LobbySteerWheel, LobbySteerTilt, LobbyLanguage, LobbyMute, LobbyNotification, LobbyControlSide,
    LobbyMirror, LobbyDriverName, LobbyIncome, LobbyPassengers, LobbyDistance, LobbyPlayTime, LobbyChooseCity,
    LobbyStart, LobbyLastTrip, LobbyResume, LobbyDiscard, LobbyNext, LobbyKeys, LobbyWaiting, LobbyPage,
    LobbyNotInstalled,
    LobbyContinueIn, LobbyStartingIn, LobbyNoTown, LobbyTownMissing,
    ObjectivePickUp, ObjectiveTakeTo, ObjectiveOpenDoorStop, ObjectiveOpenDoorTerminal, ObjectiveCloseDoor, ObjectiveFollowRoad,
    Settings,
    AdTitle, AdBody, AdCloseIn, AdClose, AdLoading, AdBanner, AdRectangle, AdWelcomeBack,
    VideoTitle, VideoRewardIn, VideoSkip, VideoEarned, VideoCollect,
    StartupFallback, StartupUnreadable, StartupShort, StartupHoldGate, StartupHoldWait, StartupRetry, StartupWaiting,
    SettingsAds,
}
