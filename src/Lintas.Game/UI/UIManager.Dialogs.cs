using System.Globalization;
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Game.Road;
using Lintas.Game.Traffic;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

// The dialog half: the trip result, the fine, the empty tank, the toll and the traffic-removal offer. Each
// dialog opens on its hub event and closes by paying, by the free route or by a finished rewarded video; it
// listens to the video event exactly while it is open. One dialog shows at a time: a dialog announced while
// another is open waits its turn, and the bus stays held until the last of them has closed.
public sealed partial class UIManager
{
    public const string DENDA_KEY = "DendaTilang", TOLL_KEY = "BiayaToll";
    public const int DefaultDenda = 1000, DefaultToll = 500;
    public const float EmptyFuelShare = 0.15f;

    public Text? passengerResult, passengerBonusResult;
    public Text? teloletResult, teloletBonusResult;
    public Text? distanceResult, distanceBonusResult;
    public Text? subTotalLabel, dendaResult, totalLabel;
    public GameObject? resultGO;
    public Button? resultIklan;
    public GameObject? tilangGO;
    public GameObject? tilangAds;
    public Text? tilangLabel;
    public GameObject? tollPaymentGo;
    public GameObject? tollAds;
    public Text? tollLabel;
    public GameObject? emptyFuelGo;
    public Text? emptyFuelPriceLabel;
    public int emptyFuelPrice;
    /// <summary>The trip income the result dialog offers, paid when it closes.</summary>
    public int total;
    /// <summary>The traffic-removal offer's button and its caption.</summary>
    public GameObject? aiRemovalButton;
    public Text? aiRemovalLabel;

    [NotCopied] private GameObject? openDialog;
    [NotCopied] private readonly Queue<Action> waiting = new();
    [NotCopied] private bool releasePending;
    [NotCopied] private Action? doubleResult, hideTilang, hideToll;
    [NotCopied] private GameManager.OnTrafficEventHandler? showAIRemoval, hideAIRemoval;

    /// <summary>The dialog on screen, or null.</summary>
    public GameObject? OpenDialog => openDialog && openDialog!.activeSelf ? openDialog : null;

    /// <summary>Dialogs announced while another was open, waiting their turn.</summary>
    public int WaitingDialogs => waiting.Count;

    protected override void OnEnable()
    {
        EnableHud();
        doubleResult ??= DoubleResult;
        hideTilang ??= HideTilang;
        hideToll ??= HideTollPayment;
        showAIRemoval ??= ShowAIRemoval;
        hideAIRemoval ??= HideAIRemoval;
        GameManager.OnTripEnd += ShowResult;
        GameManager.OnTilangStart += ShowTilang;
        GameManager.OnEmptyFuelStart += ShowEmptyFuel;
        GameManager.OnTrafficStuck += showAIRemoval;
        GameManager.OnTrafficEnd += hideAIRemoval;
        GameManager.OnTollPaymentStart += ShowTollPayment;
    }

    protected override void OnDisable()
    {
        DisableHud();
        GameManager.OnTripEnd -= ShowResult;
        GameManager.OnTilangStart -= ShowTilang;
        GameManager.OnEmptyFuelStart -= ShowEmptyFuel;
        GameManager.OnTrafficStuck -= showAIRemoval;
        GameManager.OnTrafficEnd -= hideAIRemoval;
        GameManager.OnTollPaymentStart -= ShowTollPayment;
        VideoAdsManager.videoFinish -= doubleResult;
        VideoAdsManager.videoFinish -= hideTilang;
        VideoAdsManager.videoFinish -= hideToll;
    }

    // ---------------- one dialog at a time ----------------

    private bool Busy(Action show, string what)
    {
        if (OpenDialog is null) return false;
        waiting.Enqueue(show);
        Log.Info($"UIManager: {what} waits until the {openDialog!.name} dialog closes");
        return true;
    }

    private void Opened(GameObject? panel)
    {
        openDialog = panel;
        if (panel) panel!.SetActive(true);
    }

    private void Closed(GameObject? panel)
    {
        if (panel) panel!.SetActive(false);
        if (ReferenceEquals(openDialog, panel)) openDialog = null;
        if (waiting.Count > 0) waiting.Dequeue()();
    }

    // a dialog that frees the bus leaves it held while another dialog waits; the last one to close frees it
    private void ReleaseBus()
    {
        if (waiting.Count > 0) { releasePending = true; return; }
        releasePending = false;
        var v = BusElementAssistant.Vehicle;
        if (v) v!.Release();
    }

    private void ReleaseIfPending()
    {
        if (releasePending) ReleaseBus();
    }

    private static string N0(int v) => v.ToString("N0", CultureInfo.InvariantCulture);
    private static string Plain(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? label, string text)
    {
        if (label) label!.text = text;
    }

    // ---------------- trip result ----------------

    /// <summary>Fills and opens the trip result and books the trip's statistics.</summary>
    public void ShowResult()
    {
        if (Busy(ShowResult, "the trip result")) return;
        VideoAdsManager.videoFinish += doubleResult ??= DoubleResult;
        if (resultIklan) resultIklan!.interactable = true;
        float distance = BusElementAssistant.TotalDistance;
        SetText(distanceResult, distance.ToString("N2", CultureInfo.InvariantCulture));
        SetText(distanceBonusResult, N0(BusElementAssistant.DistanceBonus));
        SaveManager.Distance = SaveManager.Distance + distance;
        int passengers = BusElementAssistant.TotalPassenger;
        SetText(passengerResult, Plain(passengers));
        SetText(passengerBonusResult, N0(BusElementAssistant.PassengerBonus));
        SaveManager.Passenger = SaveManager.Passenger + passengers;
        SetText(teloletResult, Plain(BusElementAssistant.TeloletCount));
        SetText(teloletBonusResult, Plain(BusElementAssistant.TeloletBonus));
        SaveStore.Current.Save(0, "lasttelolet");
        int subTotal = BusElementAssistant.PassengerBonus + BusElementAssistant.DistanceBonus + BusElementAssistant.TeloletBonus;
        SetText(subTotalLabel, Plain(subTotal));
        const int denda = 0; // fines are settled in their own dialog
        SetText(dendaResult, N0(denda));
        total = subTotal - denda;
        SetText(totalLabel, N0(total));
        SaveManager.Income = SaveManager.Income + total;
        SetText(passengerLabel, "0");
        SetText(passengerLabel2, "0");
        Opened(resultGO);
        // after the result, so the prompt is in front of it and takes the back key
        RateManager.Check();
    }

    /// <summary>A rewarded video finished while the result is open: the income doubles, once.</summary>
    public void DoubleResult()
    {
        if (resultIklan) resultIklan!.interactable = false;
        total *= 2;
        SetText(totalLabel, N0(total));
        VideoAdsManager.videoFinish -= doubleResult;
    }

    /// <summary>Continue: pays the income, announces the continue, hides the result and starts the next trip.</summary>
    public void CloseResult()
    {
        AdManager.ConfirmInter();
        VideoAdsManager.videoFinish -= doubleResult;
        MoneyManager.GetMoney(total);
        OnContinue?.Invoke();
        if (resultGO) resultGO!.SetActive(false);
        if (ReferenceEquals(openDialog, resultGO)) openDialog = null;
        GameManager.StartTrip();
        ReleaseIfPending();
        if (waiting.Count > 0) waiting.Dequeue()();
    }

    // ---------------- traffic fine ----------------

    public static int Denda => PreferenceStore.Current.GetInt(DENDA_KEY, DefaultDenda);
    public static int BiayaToll => PreferenceStore.Current.GetInt(TOLL_KEY, DefaultToll);

    public void ShowTilang()
    {
        if (Busy(ShowTilang, "the fine")) return;
        VideoAdsManager.videoFinish += hideTilang ??= HideTilang;
        if (tilangAds) tilangAds!.SetActive(true);
        SetText(tilangLabel, N0(Denda));
        Opened(tilangGO);
    }

    /// <summary>Pays the fine; with too little money the dialog stays open with the notice.</summary>
    public void BayarTilang()
    {
        AdManager.ConfirmInter();
        if (MoneyManager.UseMoney(Denda)) HideTilang();
    }

    public void FreeTilang()
    {
        AdManager.ConfirmInter();
        HideTilang();
    }

    /// <summary>Closes the fine dialog, gives the bus back and ends the fine.</summary>
    public void HideTilang()
    {
        VideoAdsManager.videoFinish -= hideTilang;
        if (tilangGO) tilangGO!.SetActive(false);
        if (ReferenceEquals(openDialog, tilangGO)) openDialog = null;
        ReleaseBus();
        GameManager.EndTilang();
        if (waiting.Count > 0) waiting.Dequeue()();
    }

    // ---------------- empty tank ----------------

    /// <summary>Holds the bus and offers the emergency refill (15 % of the tank plus 20 %).</summary>
    public void ShowEmptyFuel()
    {
        var v = BusElementAssistant.Vehicle;
        if (v) v!.Hold();
        if (Busy(ShowEmptyFuelNow, "the empty-tank dialog")) return;
        ShowEmptyFuelNow();
    }

    private void ShowEmptyFuelNow()
    {
        emptyFuelPrice = EmergencyPrice();
        SetText(emptyFuelPriceLabel, N0(emptyFuelPrice));
        Opened(emptyFuelGo);
    }

    /// <summary>15 % of the tank at the station's price, truncated, plus a 20 % surcharge, truncated.</summary>
    public static int EmergencyPrice()
    {
        int p = (int)SPBUManager.GetPrice(BusElementAssistant.GetCapacityByPercentage(EmptyFuelShare));
        return (int)(p * 0.2f + p);
    }

    /// <summary>Charges the refill when the money covers it; the refill is given either way.</summary>
    public void BuyEmptyFuel()
    {
        AdManager.ConfirmInter();
        MoneyManager.UseMoney(emptyFuelPrice);
        HideEmptyFuel();
    }

    public void FreeGas()
    {
        AdManager.ConfirmInter();
        HideEmptyFuel();
    }

    public void HideEmptyFuel()
    {
        BusElementAssistant.Fuel = BusElementAssistant.Fuel + BusElementAssistant.GetCapacityByPercentage(EmptyFuelShare);
        GameManager.EndEmptyFuel();
        if (emptyFuelGo) emptyFuelGo!.SetActive(false);
        if (ReferenceEquals(openDialog, emptyFuelGo)) openDialog = null;
        ReleaseBus();
        if (waiting.Count > 0) waiting.Dequeue()();
    }

    // ---------------- toll ----------------

    public void ShowTollPayment()
    {
        if (Busy(ShowTollPayment, "the toll")) return;
        VideoAdsManager.videoFinish += hideToll ??= HideTollPayment;
        if (tollAds) tollAds!.SetActive(true);
        SetText(tollLabel, N0(BiayaToll));
        Opened(tollPaymentGo);
    }

    /// <summary>Pays the toll; with too little money the dialog stays open with the notice.</summary>
    public void BayarToll()
    {
        if (MoneyManager.UseMoney(BiayaToll)) HideTollPayment();
    }

    public void FreeToll()
    {
        HideTollPayment();
        AdManager.ConfirmInter();
    }

    /// <summary>Reports the toll paid (the gate lifts and frees the bus) and closes the dialog.</summary>
    public void HideTollPayment()
    {
        VideoAdsManager.videoFinish -= hideToll;
        GameManager.PaidTollPayment();
        if (tollPaymentGo) tollPaymentGo!.SetActive(false);
        if (ReferenceEquals(openDialog, tollPaymentGo)) openDialog = null;
        releasePending = false;
        if (waiting.Count > 0) waiting.Dequeue()();
    }

    // ---------------- traffic removal offer ----------------

    public void ShowAIRemoval(string text)
    {
        // the offer's video clears the traffic population of the driving scene
        if (AIManager._Instance) AIManager.AssignAIRemoval();
        else Log.InfoOnce("UIManager.noTraffic", "UIManager.ShowAIRemoval: no traffic population to clear");
        if (aiRemovalButton) aiRemovalButton!.SetActive(true);
        if (aiRemovalLabel && !string.IsNullOrEmpty(text))
        {
            // shows the text as handed over; one from the caption table then follows a language switch
            var caption = Captions.Find(text);
            if (caption is { } c) aiRemovalLabel!.Localize(c);
            if (aiRemovalLabel!.GetComponent<LocalizedText>() is { } follows) follows.enabled = caption is not null;
            aiRemovalLabel.text = text;
        }
    }

    public void HideAIRemoval(string text)
    {
        AIManager.ResignAIRemoval();
        if (aiRemovalButton) aiRemovalButton!.SetActive(false);
    }
}
