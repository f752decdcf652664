namespace Lintas.Game.Ads;

/// <summary>The cross-promotion's scene buttons: ask the display for an ad, close it.</summary>
public sealed class CrosspromoCallBacks : MonoBehaviour
{
    public void LoadAd()
    {
        Log.Info("load ad");
        CrossPromController.instance?.InvokeNewAd();
    }

    public void DestroyAd()
    {
        Log.Info("quit ad");
        CrossPromController.instance?.OnQuitClick();
    }
}
