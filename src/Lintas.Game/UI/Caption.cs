namespace Lintas.Game.UI;

/// <summary>The texts of the event dialogs, looked up in <see cref="Captions"/>.</summary>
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
    AdTitle, AdBody, AdCloseIn, AdClose, AdLoading, AdBanner, AdRectangle, AdWelcomeBack,
    VideoTitle, VideoRewardIn, VideoSkip, VideoEarned, VideoCollect,
    StartupFallback, StartupUnreadable, StartupShort, StartupHoldGate, StartupHoldWait, StartupRetry, StartupWaiting,
    SettingsAds,
}
