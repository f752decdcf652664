using System.Globalization;
using Lintas.Game.Core;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Road;

/// <summary>
/// The fuel stations' one manager: the purchase panel opened at a pump with the engine off, its slider of the
/// target tank level (never below the level when it opened), the price at <see cref="pricePerLitre"/> and the
/// refill that raises the tank and the gauge over the bus. It also prices the emergency refill. While a
/// refill runs the engine button neither starts nor stops the engine.
/// </summary>
public sealed class SPBUManager : MonoBehaviour
{
    public static SPBUManager? _Instance;

    public Button? engineBtn;
    public Slider? amountSlider;
    public float defaultValue;
    public float amount;
    public float price;
    public Text? amountLabel, priceLabel;
    public GameObject? spbuAmount;
    public Image? refillImage;
    public float refillTarget;
    public int pricePerLitre = 250;
    /// <summary>Refill speed in fractions of the tank per second (0.2: a full tank in 5 s).</summary>
    public float durationPerLitre = 0.2f;
    public bool isRefill;
    public GameObject? spbuWarning;

    public bool Refilling => isRefill;
    public Button? EngineButton => engineBtn;

    static SPBUManager() => EngineLoop.StaticsReset += () => _Instance = null;

    protected override void Awake()
    {
        _Instance = this;
        VehicleKit.Refilling = () => _Instance is { } m && m && m.isRefill;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_Instance, this)) return;
        _Instance = null;
        VehicleKit.Refilling = null;
    }

    /// <summary>Opens the purchase panel at the tank's current level and opens the money transaction.</summary>
    public static void ShowAmount()
    {
        var m = _Instance;
        if (!m) { Log.Warn("SPBUManager.ShowAmount: no fuel station manager in the scene"); return; }
        m!.Open();
    }

    private void Open()
    {
        if (spbuAmount && spbuAmount!.activeSelf) return; // already open: one transaction per panel
        float max = BusElementAssistant.MaxFuel;
        float level = max > 0f ? Math.Clamp(BusElementAssistant.Fuel / max, 0f, 1f) : 1f;
        if (amountSlider) amountSlider!.SetValueWithoutNotify(level);
        defaultValue = level;
        if (refillImage) refillImage!.fillAmount = level;
        if (amountLabel) amountLabel!.text = "0.00";
        if (priceLabel) priceLabel!.text = "0.00";
        if (spbuAmount) spbuAmount!.SetActive(true);
        CalculateAmount();
        GameManager.StartTransaction();
    }

    /// <summary>The slider's change handler: keeps it at or above the opening level and prices the litres.</summary>
    public void CalculateAmount()
    {
        float value = amountSlider ? amountSlider!.value : defaultValue;
        if (spbuAmount && spbuAmount!.activeInHierarchy && value < defaultValue)
        {
            value = defaultValue;
            if (amountSlider) amountSlider!.SetValueWithoutNotify(value);
        }
        amount = (value - defaultValue) * BusElementAssistant.MaxFuel;
        price = amount * pricePerLitre;
        if (amountLabel) amountLabel!.text = amount.ToString("N2", CultureInfo.InvariantCulture);
        if (priceLabel) priceLabel!.text = price.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>The panel's buy button: buys when the money covers the charge, else leaves the panel open with the notice.</summary>
    public void CheckMoney()
    {
        if (!MoneyManager.EnoughMoney(Charge)) return;
        Buy();
    }

    /// <summary>The whole money the litres cost: the price truncated toward zero.</summary>
    public int Charge => (int)price;

    public void Buy()
    {
        if (!MoneyManager.UseMoney(Charge)) return;
        EndTransaction();
        if (engineBtn) engineBtn!.onClick.RemoveAllListeners();
        if (spbuAmount) spbuAmount!.SetActive(false);
        SetRefill();
    }

    /// <summary>Closes the panel without buying (the close button) and closes the money transaction.</summary>
    public void EndTransaction()
    {
        bool open = spbuAmount && spbuAmount!.activeSelf;
        if (spbuAmount) spbuAmount!.SetActive(false);
        // the panel's close button after a purchase would otherwise close a transaction that is not open
        if (open || !spbuAmount) GameManager.EndTransaction();
    }

    public void SetRefill()
    {
        float max = BusElementAssistant.MaxFuel;
        refillTarget = max > 0f ? (BusElementAssistant.Fuel + amount) / max : 0f;
        CancelInvoke(nameof(HideRefillImage));
        if (refillImage)
        {
            PlaceGauge();
            refillImage!.transform.parent!.gameObject.SetActive(true);
        }
        isRefill = true;
    }

    protected override void Update()
    {
        if (!isRefill) return;
        float dt = Time.deltaTime;
        float fill = refillImage ? refillImage!.fillAmount : 0f;
        fill = Math.Clamp(fill + dt * durationPerLitre, 0f, 1f);
        if (refillImage) refillImage!.fillAmount = fill;
        BusElementAssistant.Fuel = BusElementAssistant.Fuel + dt * durationPerLitre * BusElementAssistant.MaxFuel;
        if (refillImage) PlaceGauge();
        // a full tank's target can land a hair above 1 while the gauge stops at 1: a full gauge ends it too
        if (fill >= refillTarget || fill >= 1f)
        {
            Invoke(nameof(HideRefillImage), 1f);
            isRefill = false;
        }
    }

    public void HideRefillImage()
    {
        if (refillImage) refillImage!.transform.parent!.gameObject.SetActive(false);
    }

    /// <summary>Shows or hides the hint that the bus stands correctly at the pump.</summary>
    public static void ShowWarning(bool b)
    {
        var m = _Instance;
        if (m && m!.spbuWarning) m.spbuWarning!.SetActive(b);
    }

    /// <summary>What <paramref name="litres"/> cost at the station's price.</summary>
    public static float GetPrice(float litres) => (_Instance ? _Instance!.pricePerLitre : 250) * litres;

    // the gauge hangs 5 m above the bus, where the main camera sees that point
    private void PlaceGauge()
    {
        var cam = Camera.main;
        var v = BusElementAssistant.Vehicle;
        var holder = refillImage!.transform.parent?.GetComponent<RectTransform>();
        if (!cam || !v || holder is null) return;
        var vp = cam!.WorldToViewportPoint(v!.transform.position + new Vector3(0f, 5f, 0f));
        if (vp.Z <= 0f) return;
        var a = new Vector2(Math.Clamp(vp.X, 0.05f, 0.95f), Math.Clamp(1f - vp.Y, 0.1f, 0.9f));
        holder.anchorMin = a;
        holder.anchorMax = a;
    }
}
