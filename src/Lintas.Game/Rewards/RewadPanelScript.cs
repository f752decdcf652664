using System.Globalization;
using Lintas.Game.Ads;
using Lintas.Game.Core;

namespace Lintas.Game.Rewards;

/// <summary>
/// The play-time panel: hours played against a goal of <see cref="PointBar.Totalpoint"/> hours. Its claim button
/// grants nothing yet: it flashes <see cref="NotEnoughHours"/> for a second and asks for an interstitial every
/// second press. The hours are the whole hours of the saved play time, days included (26 h played shows 26).
/// </summary>
public sealed class RewadPanelScript : PointBar
{
    public const float NoticeSeconds = 1f;

    public GameObject? NotEnoughHours;
    public int Calkl;

    protected override void Start()
    {
        GetPoint = (float)Math.Floor(SaveManager.PlayTime.TotalHours);
        Show(Hours(GetPoint), Hours(Totalpoint));
    }

    public void GetPointCall()
    {
        Calkl += 1;
        if (Calkl >= 2)
        {
            Calkl = 0;
            AdManager.ConfirmInter();
        }
        if (NotEnoughHours) NotEnoughHours!.SetActive(true);
        CancelInvoke(nameof(HideNotice));
        Invoke(nameof(HideNotice), NoticeSeconds);
    }

    public void HideNotice()
    {
        if (NotEnoughHours) NotEnoughHours!.SetActive(false);
    }

    private static string Hours(float h) => ((long)h).ToString(CultureInfo.InvariantCulture) + " hr";
}
