using System.Globalization;
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Platform.Animation;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;

namespace Lintas.Game.Rewards;

/// <summary>
/// The lobby's free gift: the timer of <see cref="FreeGift"/> with its look (the icon animates while a gift is
/// ready, the countdown shows while it waits), the payout with its "+amount" popup, and the fixed money grants
/// of the shop buttons. A payout and the new gift time are one save: a kill leaves either both or neither.
/// </summary>
public sealed class BusSimFreeGift : FreeGift
{
    /// <summary>How long the "+amount" popup stays up.</summary>
    public const float PopupSeconds = 0.667f;
    public const int FreeCoins = 10000, Shop2Amount = 1000000;

    /// <summary>The first one created.</summary>
    public static BusSimFreeGift? Instansh { get; private set; }

    public GameObject? timerGO;
    public RectTransform? freeGiftIcon;
    public Animator? anim;
    public Text? value;

    static BusSimFreeGift() => EngineLoop.StaticsReset += () => Instansh = null;

    protected override void Awake()
    {
        base.Awake();
        if (!Instansh) Instansh = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(Instansh, this)) Instansh = null;
    }

    public override void ToggleFreeGift(bool ready)
    {
        base.ToggleFreeGift(ready);
        if (anim) anim!.enabled = ready;
        if (timerGO && timerGO!.activeSelf == ready) timerGO.SetActive(!ready);
        if (!ready && freeGiftIcon)
        {
            // the ready animation leaves the icon where it stopped; waiting shows it at rest
            freeGiftIcon!.transform.localRotation = Quaternion.Identity;
            freeGiftIcon.transform.localScale = Vector3.One;
        }
    }

    /// <summary>Collects a ready gift: an interstitial request, the new wait, the "+amount" popup and the money.</summary>
    public override void RedeemGift()
    {
        if (!IsReady) return;
        AdManager.ConfirmInter();
        using (SaveStore.Current.BeginBatch())
        {
            base.RedeemGift();
            MoneyManager.GetMoney(giftAmount);
        }
        if (value)
        {
            value!.text = "+" + giftAmount.ToString(CultureInfo.InvariantCulture);
            value.gameObject.SetActive(true);
        }
        CancelInvoke(nameof(DisableText));
        Invoke(nameof(DisableText), PopupSeconds);
    }

    /// <summary>The shop row's fixed grants by button index; an index outside 1 to 7 grants nothing.</summary>
    public void Shop1(int index)
    {
        switch (index)
        {
            case 1: RewardFreeCoins(); break;
            case 2: MoneyManager.GetMoney(200000); break;
            case 3: MoneyManager.GetMoney(500000); break;
            case 4: MoneyManager.GetMoney(700000); break;
            case 5: MoneyManager.GetMoney(1000000); break;
            case 6: MoneyManager.GetMoney(1300000); break;
            case 7: MoneyManager.GetMoney(2000000); break;
        }
    }

    public void Shop2() => MoneyManager.GetMoney(Shop2Amount);

    public void RewardFreeCoins()
    {
        AdManager.ConfirmInter();
        MoneyManager.GetMoney(FreeCoins);
    }

    public void DisableText()
    {
        if (value) value!.gameObject.SetActive(false);
    }
}
