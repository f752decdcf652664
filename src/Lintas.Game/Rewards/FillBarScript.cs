using Lintas.Game.Ads;

namespace Lintas.Game.Rewards;

/// <summary>A points bar of the reward menus; its variants differ only in the bar they sit on.</summary>
public class FillBarScript : PointBar
{
    /// <summary>Adds one point.</summary>
    public void GetPointCall() => AddPoints(1f);

    /// <summary>An interstitial request, then one point.</summary>
    public void AdsFFOnePoint()
    {
        AdManager.ConfirmInter();
        AddPoints(1f);
    }
}
