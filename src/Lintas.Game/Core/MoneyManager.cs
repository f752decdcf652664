using System.Globalization;
using Lintas.Platform.Audio;
using Lintas.Platform.Services;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;

namespace Lintas.Game.Core;

/// <summary>
/// The player's money: one whole number from 0 to <see cref="MAX_MONEY"/>, held by the live instance and
/// saved under "Money" on every change. Grants saturate; a charge the player cannot afford is refused with
/// the not-enough-money popup. Shows the money panel while a transaction is open. The instance created last
/// is the live one. Main thread only.
/// </summary>
public sealed class MoneyManager : MonoBehaviour
{
    public const int MAX_MONEY = 999999999;
    public const string MONEY_KEY = "Money";
    /// <summary>Money of a fresh install.</summary>
    public const int START_MONEY = 10000;
    public const string WRITE_STORAGE_PERMISSION = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>The live instance; set in Awake (a later instance replaces an earlier one).</summary>
    public static MoneyManager? _Instance;

    /// <summary>Money of the four money packs, by pack id 0 to 3.</summary>
    public static int[] IAPValue = { 500000, 1000000, 2500000, 5000000 };

    public int money;

    /// <summary>The main money label; null when the scene has none.</summary>
    public Text? moneyLabel;
    /// <summary>Further money labels, written in order.</summary>
    public Text?[] moneyLabel3 = Array.Empty<Text?>();
    /// <summary>One more optional money label.</summary>
    public Text? moneyLabel2;

    public GameObject? notEnoughMoneyGO;
    /// <summary>The object of the shop button offered with the not-enough-money popup.</summary>
    public GameObject? IAPButton;
    public GameObject? moneyGO;
    public GameObject? permissionPopup;
    public GameObject? reminderPopup;

    static MoneyManager() => EngineLoop.StaticsReset += ResetStatics;

    private static void ResetStatics()
    {
        _Instance = null;
        IAPValue = new[] { 500000, 1000000, 2500000, 5000000 };
    }

    /// <summary>
    /// The saved money (not the live value); 10000 when "Money" is absent. A stored value outside
    /// 0 … <see cref="MAX_MONEY"/> (a hand-edited save) reads as the nearest bound, with one log line.
    /// </summary>
    public static int Money
    {
        get
        {
            var store = SaveStore.Current;
            if (!store.Exists(MONEY_KEY)) return START_MONEY;
            int stored = store.Load(MONEY_KEY, START_MONEY);
            int money = Clamp(stored);
            if (money != stored) Log.WarnOnce("money-range", $"MoneyManager: saved money {stored} is out of range; read as {money}");
            return money;
        }
    }

    protected override void Awake() => _Instance = this;

    protected override void OnEnable()
    {
        var store = SaveStore.Current;
        if (store.Exists(MONEY_KEY)) money = Money;
        else
        {
            money = START_MONEY;
            store.Save(START_MONEY, MONEY_KEY);
        }
        if (!DeviceServices.Permissions.Has(WRITE_STORAGE_PERMISSION) && permissionPopup) permissionPopup!.SetActive(true);
        UpdateMoney();
        GameManager.OnTransactionStart += ShowMoney;
        GameManager.OnTransactionEnd += HideMoney;
    }

    protected override void OnDisable()
    {
        GameManager.OnTransactionStart -= ShowMoney;
        GameManager.OnTransactionEnd -= HideMoney;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    /// <summary>
    /// Adds <paramref name="value"/> to the money (saturating at <see cref="MAX_MONEY"/>), saves it, plays
    /// "Get_Money" and refreshes the labels. Without a live instance the saved value is credited instead, so a
    /// payout is never lost. A negative amount is refused with a warning.
    /// </summary>
    public static void GetMoney(int value)
    {
        if (value < 0) { Log.Warn($"MoneyManager.GetMoney: negative amount {value} ignored"); return; }
        var live = _Instance;
        if (!live)
        {
            Log.Info($"MoneyManager.GetMoney({value}): no live money manager; crediting the saved money");
            SaveStore.Current.Save(Clamp((long)Money + value), MONEY_KEY);
            return;
        }
        live!.Credit(value);
    }

    /// <summary>
    /// Charges <paramref name="value"/> when the money covers it: saves, plays "Use_Money", refreshes the
    /// labels, adds the amount to <see cref="SaveManager.MoneySpent"/> and returns true. Otherwise shows the
    /// not-enough-money popup and the shop button and returns false, changing nothing. Without a live
    /// instance the saved money is charged (no popup). A negative amount is refused (false, with a warning).
    /// </summary>
    public static bool UseMoney(int value)
    {
        if (value < 0) { Log.Warn($"MoneyManager.UseMoney: negative amount {value} refused"); return false; }
        var live = _Instance;
        if (!live)
        {
            int saved = Money;
            if (saved < value) return false;
            SaveStore.Current.Save(Clamp((long)saved - value), MONEY_KEY);
            SaveManager.MoneySpent = value;
            return true;
        }
        var m = live!;
        if (m.money < value)
        {
            Show(m.notEnoughMoneyGO);
            m.ShowIAPButton();
            return false;
        }
        m.money = Clamp((long)m.money - value);
        SaveStore.Current.Save(m.money, MONEY_KEY);
        SoundLibrary.Current.Play("Use_Money");
        m.UpdateMoney();
        SaveManager.MoneySpent = value;
        return true;
    }

    /// <summary>True when the money covers <paramref name="value"/>; otherwise shows the popup (not the shop button). Charges nothing.</summary>
    public static bool EnoughMoney(int value)
    {
        var live = _Instance;
        if (!live) return Money >= value;
        if (live!.money >= value) return true;
        live.NotEnoughMoney();
        return false;
    }

    public void NotEnoughMoney() => Show(notEnoughMoneyGO);

    /// <summary>Credits money pack <paramref name="id"/> (0 to 3); any other id logs and changes nothing.</summary>
    public void BuyMoney(int id)
    {
        if ((uint)id >= (uint)IAPValue.Length) { Log.Warn($"MoneyManager.BuyMoney: unknown pack id {id}"); return; }
        Credit(IAPValue[id]);
    }

    public void ShowMoney()
    {
        UpdateMoney();
        Show(moneyGO);
    }

    public void HideMoney()
    {
        if (moneyGO) moneyGO!.SetActive(false);
    }

    /// <summary>Writes the money ("N0") into the main label, the further labels in order, then the optional one.</summary>
    public void UpdateMoney()
    {
        string text = money.ToString("N0", CultureInfo.InvariantCulture);
        if (moneyLabel) moneyLabel!.text = text;
        foreach (var label in moneyLabel3)
            if (label) label!.text = text;
        if (moneyLabel2) moneyLabel2!.text = text;
    }

    public void ShowIAPButton() => Show(IAPButton);

    /// <summary>Asks for the storage permission unless it is granted.</summary>
    public void Permission()
    {
        var permissions = DeviceServices.Permissions;
        if (permissions.Has(WRITE_STORAGE_PERMISSION)) return;
        // a grant or a plain refusal needs nothing; after "never ask again" only the reminder can help
        permissions.Request(WRITE_STORAGE_PERMISSION, outcome =>
        {
            if (outcome == PermissionOutcome.DeniedForGood && this) ReminderPermission();
        });
    }

    public void ReminderPermission() => Show(reminderPopup);

    private void Credit(int value)
    {
        money = Clamp((long)money + value);
        SaveStore.Current.Save(money, MONEY_KEY);
        SoundLibrary.Current.Play("Get_Money");
        UpdateMoney();
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, 0L, MAX_MONEY);

    private static void Show(GameObject? go)
    {
        if (go) go!.SetActive(true);
    }
}
