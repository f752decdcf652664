/*
 * Names the game's texts by number, and that number is the row index into the table in Captions.
 * Members take implicit values from 0 upwards in declaration order, and Captions.Build sizes its
 * array by the member count, so the numbering must stay free of gaps and explicit values. A new
 * member needs a row in Build, which the compiler does not demand: without one the row stays null
 * and a lookup of it throws. The order here also decides which member Captions.Find returns when
 * several share a text.
 */
namespace Lintas.Game.UI;

/// <summary>The game's texts, looked up in <see cref="Captions"/>.</summary>
public enum Caption
{
    /// <summary>
    /// ResultTitle is 0, ResultDistance 1 and so on to Continue at 9, which makes TilangTitle 10. A
    /// member inserted here shifts the later numbers; the table follows, since Build places rows by
    /// name, but a number stored elsewhere would then point at another text.
    /// </summary>
    ResultTitle, ResultDistance, ResultPassengers, ResultTelolet, ResultSubtotal, ResultFine, ResultTotal,
    ResultDouble, ResultDoubled, Continue,
    TilangTitle, TilangBody, Pay, Free, Video,
    TollTitle, TollBody,
    EmptyFuelTitle, EmptyFuelBody, BuyRefill,
    /// <summary>
    /// Buy is declared after BuyRefill and both read "Buy" and "Beli", so Captions.Find gives
    /// BuyRefill for either word.
    /// </summary>
    SpbuTitle, SpbuLitres, SpbuPrice, Buy, Close, SpbuHint, Refilling,
    TrafficOffer, TrafficOfferButton,
    SkipTrainButton,
    NotEnoughMoney, AddMoney, Shop, Ok,
    HudDoor, HudLights, HudRight, HudHazard, HudLeft, HudWiper, HudHorn, HudTelolet1, HudTelolet2, HudStrobe, HudBrake,
    HudEngine, HudCamera, HudFuel, HudSpeedUnit, HudShare, EngineOff, EngineStarting, EngineOn,
    SplashTagline, LoadingTitle, LoadFailed,
    LessonTrafficLamp, LessonHalte, LessonBensin, LessonSpbu, LessonMundur, LessonBrakeHint, LessonGotIt,
    /// <summary>
    /// The tips have consecutive values, so Caption.Tip0 + 3 is Caption.Tip3. Keep them adjacent
    /// and in order if a tip is to be picked by adding a number.
    /// </summary>
    TipsPrefix, Tip0, Tip1, Tip2, Tip3, Tip4, Tip5, Tip6, Tip7, Tip8, Tip9,
    TeloletTitle, TeloletMessage, CloudTitle, CloudMessage, GiftTitle, GiftMessage,
    RateTitle, RateBody, RateAgree, RateLater, RateNever,
    ShareSaved, ShareFailed,
    HudGraphics, QualityLow, QualityMedium, QualityHigh, HudTow, HudTrees, HudMenu,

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
    StartupMissing, StartupNoAnswer, StartupMalformed, StartupLinkRefused,
    SettingsAds,

    // every screen in both languages: the HUD's state captions, its settings panel and money popups, the lobby's rest
    HudDoorOpen, HudDoorClose, HudLightsLow, HudLightsHigh, HudEngineOn, HudBrakeHeld, HudDashboard, HudSound, HudMuted,
    HudSettingsSteer, HudSettingsPedal, HudSettingsOther, HudSteerArrows, HudSteerWheel, HudSteerTilt,
    HudPedalRight, HudPedalLeft, HudMirror, HudReminders, HudPrivacy, HudLanguage, HudNorth,
    LobbyNone, LobbyLanguageEnglish, LobbyLanguageIndonesian, RenderScaleAuto, RenderScaleFixed,
    /// <summary>
    /// StorageProgress, StorageSettings and StorageDamaged are fragments to be put into the
    /// sentences of the other Storage members, not notices by themselves.
    /// </summary>
    StorageProgress, StorageSettings, StorageDamaged, StorageFolderReadOnly, StorageFolderUnusable, StorageIsFolder,
    StorageUnreadable, StorageUnusableReadOnly, StorageMovedAside, StorageDamagedStuck, StorageSavingAgain, StorageSaveFailed, StorageSecondCopy,

    // rewards: free gift, spin wheel, points bars
    RewardFreeGift, RewardTakeGift, RewardNextGift, RewardFreeCoinsAd, RewardSpin, RewardSpinButton, RewardAdSpin,
    RewardYouWon, RewardCoins, RewardCollect, RewardSpinPoints, RewardPointAd, RewardPanel, RewardPlayTime,
    RewardClaim, RewardNotEnoughHours, RewardHours, RewardBarDriver, RewardBarTelolet, RewardBarTrip, RewardGiftEvery,

    // cloud backup and cross-promotion
    LobbyCloud, LobbyMoreGames, CloudPanelTitle, CloudLocal, CloudRemote, CloudMoney, CloudLiveries, CloudHorns, CloudRims,
    CloudBumpers, CloudStrobes, CloudBus, CloudSignIn, CloudBackUp, CloudRestore, CloudWorking, CloudBackedUp, CloudNoBackup,
    CloudNotSignedIn, CloudUnreadable, CloudNoAnswer, CloudFailed, CloudRetrying, CloudReady, CloudFolder, CloudServer,
    CloudSignedInAs, CloudLastUpdate, CloudConfirm, CloudCancel, CloudKeys, CloudNoToken,
    PromoTitle, PromoOpen, PromoNothing, PromoNever, PromoTry,
}
