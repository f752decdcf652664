using Lintas.Game.Content.Scenes;
using Lintas.Game.World;

namespace Lintas.Game.Content;

/// <summary>Registers every scene of the game with the engine's scene registry; hosts call it once after installing the loop.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        SplashScene.Register();
        HomeScene.Register();
        LoadingScene.Register();
        EssentialScene.Register();
        EngineSandboxScene.Register();
        SandboxScene.Register();
        MapScenes.RegisterAll();
        // the gift reminder counts from the saved gift time, from whichever scene the player leaves
        UI.NotificationManager.GiftTimeLeft = () => Rewards.FreeGift.SavedTimeLeft(Rewards.BusSimFreeGift.Instansh?.giftTimer);
        // what the stores must tell the player (a save that could not be read, a full disk) comes up as a toast
        Lintas.Platform.Storage.StorageNotices.Translate = UI.StorageNoticeWords.Words;
        Lintas.Platform.Storage.StorageNotices.Sink = MessageToast.Show;
    }
}
