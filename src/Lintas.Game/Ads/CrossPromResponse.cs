namespace Lintas.Game.Ads;

/// <summary>The cross-promotion server's answer: how many of <see cref="Apps"/> to take, from the first.</summary>
[Serializable]
public sealed class CrossPromResponse
{
    public string canShow = "";
    public string numOfAdsToShow = "";
    public List<ArrayList> Apps = new();
}
