using Lintas.Game.Ads;

namespace Lintas.Game.Rewards;

/// <summary>The spin wheel's points bar.</summary>
public sealed class SpinFillBarScript : PointBar
{
    /// <summary>An interstitial request, then <paramref name="points"/> points.</summary>
    public void GetPointCall(int points)
    {
        AdManager.ConfirmInter();
        AddPoints(points);
    }

    public void SingleGetPoint() => AddPoints(1f);

    public void AdsSinglePoint()
    {
        AdManager.ConfirmInter();
        AddPoints(1f);
    }
}
