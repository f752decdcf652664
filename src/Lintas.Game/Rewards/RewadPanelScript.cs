using System.Globalization;
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Game.UI;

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

    [NotCopied] private bool started;

    protected override void Start()
    {
        started = true;
        GetPoint = (float)Math.Floor(SaveManager.PlayTime.TotalHours);
        Recaption(0);
    }

    protected override void OnEnable() => LocalizationManager.onLocalizationChanged += Recaption;

    protected override void OnDisable() => LocalizationManager.onLocalizationChanged -= Recaption;

    private void Recaption(int _)
    {
        if (started) Show(Hours(GetPoint), Hours(Totalpoint));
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

    private static string Hours(float h) => Captions.Get(Caption.RewardHours, ((long)h).ToString(CultureInfo.InvariantCulture));
}
