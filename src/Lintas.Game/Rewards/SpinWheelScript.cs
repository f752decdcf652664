using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Platform.Animation;
using Lintas.Platform.Storage;

namespace Lintas.Game.Rewards;

/// <summary>
/// The spin wheel: a highlight runs round eight segments for a whole number of seconds drawn from 1 to 7, slows
/// to a stop, and one second later the prize panel of the segment it stopped on opens. The highlight animation
/// calls <see cref="Spin0"/> … <see cref="Spin7"/> as it reaches each segment, so the last one called wins.
/// The first spin is free; each later one needs the ad-spin button first. The prize won is saved until it is
/// collected, so a kill between the stop and the collection shows the same prize again at the next start.
/// </summary>
public sealed class SpinWheelScript : MonoBehaviour
{
    public const int Segments = 8;
    /// <summary>Save key of a prize shown but not yet collected (its segment).</summary>
    public const string PENDING_KEY = "spinprize";
    public const float PrizeDelay = 1f;
    public const string CallParameter = "Call", StopParameter = "Stop";

    public GameObject?[] SpinBack = new GameObject?[Segments];
    public int SpinCount;
    public Animator? CallAnimation;
    public float RandemAunk = -1f;
    public bool Call;
    public GameObject? SpinButton, AdsSpinButton;
    public GameObject?[] SpinWinPanel = new GameObject?[Segments];
    /// <summary>Money paid by each segment's prize panel.</summary>
    public int[] prizes = new int[Segments];

    [NotCopied] private bool stopping;

    /// <summary>A spin is running or slowing to its stop.</summary>
    public bool Spinning => Call || stopping;

    protected override void Start()
    {
        // a prize won before the game was closed is still waiting to be collected
        var store = SaveStore.Current;
        if (!store.Exists(PENDING_KEY)) return;
        int segment = store.LoadInt(PENDING_KEY, -1);
        if ((uint)segment >= (uint)Segments) { store.Delete(PENDING_KEY); return; }
        SpinCount = segment;
        ShowHighlight(segment);
        SetSpinPoints();
    }

    /// <summary>Starts a spin; a press while one runs, or while a prize waits, does nothing.</summary>
    public void CallSpin()
    {
        if (Spinning || PrizeShown) return;
        RandemAunk = Random.Range(1, 8);
        if (CallAnimation)
        {
            CallAnimation!.SetBool(CallParameter, true);
            CallAnimation.SetBool(StopParameter, false);
        }
        Call = true;
    }

    protected override void Update()
    {
        if (RandemAunk >= 0f) RandemAunk -= Time.deltaTime;
        if (RandemAunk <= 0f && Call)
        {
            Call = false;
            StopSpin();
        }
    }

    public void Spin0() => Highlight(0);
    public void Spin1() => Highlight(1);
    public void Spin2() => Highlight(2);
    public void Spin3() => Highlight(3);
    public void Spin4() => Highlight(4);
    public void Spin5() => Highlight(5);
    public void Spin6() => Highlight(6);
    public void Spin7() => Highlight(7);

    public void StopSpin()
    {
        stopping = true;
        if (CallAnimation)
        {
            CallAnimation!.SetBool(StopParameter, true);
            CallAnimation.SetBool(CallParameter, false);
        }
        Invoke(nameof(SetSpinPoints), PrizeDelay);
    }

    /// <summary>Opens the prize panel of the segment under the highlight and swaps the spin button for the ad-spin one.</summary>
    public void SetSpinPoints()
    {
        stopping = false;
        if ((uint)SpinCount < (uint)Segments)
        {
            if (SpinWinPanel.Length > SpinCount && SpinWinPanel[SpinCount]) SpinWinPanel[SpinCount]!.SetActive(true);
            SaveStore.Current.Save(SpinCount, PENDING_KEY);
        }
        Show(AdsSpinButton, true);
        Show(SpinButton, false);
    }

    /// <summary>The ad-spin button: an interstitial request, then the spin button again.</summary>
    public void AdsSpinCall()
    {
        AdManager.ConfirmInter();
        SpinButtonOn();
    }

    public void SpinButtonOn()
    {
        Show(AdsSpinButton, false);
        Show(SpinButton, true);
    }

    /// <summary>
    /// The open prize panel's collect button: pays its money and closes it. The payment and the end of the
    /// waiting prize are one save.
    /// </summary>
    public void CollectPrize()
    {
        var store = SaveStore.Current;
        if (!store.Exists(PENDING_KEY)) { CloseAllPanels(); return; }
        int segment = store.LoadInt(PENDING_KEY, -1);
        using (store.BeginBatch())
        {
            if ((uint)segment < (uint)prizes.Length && prizes[segment] > 0) MoneyManager.GetMoney(prizes[segment]);
            store.Delete(PENDING_KEY);
        }
        CloseAllPanels();
    }

    /// <summary>True while a prize panel is open.</summary>
    public bool PrizeShown
    {
        get
        {
            foreach (var p in SpinWinPanel) if (p && p!.activeSelf) return true;
            return false;
        }
    }

    private void CloseAllPanels()
    {
        foreach (var p in SpinWinPanel) Show(p, false);
    }

    private void Highlight(int k)
    {
        SpinCount = k;
        ShowHighlight(k);
    }

    private void ShowHighlight(int k)
    {
        for (int i = 0; i < SpinBack.Length; i++) Show(SpinBack[i], i == k);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go && go!.activeSelf != on) go.SetActive(on);
    }
}
