using System.Globalization;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;

namespace Lintas.Game.Rewards;

/// <summary>
/// A points bar of the reward menus: points kept as a float under the bar's own preference key
/// (<see cref="GetPalayerpref"/>), shown as collected and full values and a fill. Points keep counting past
/// <see cref="Totalpoint"/> (the bar shows at most full) and are never spent or reset here.
/// </summary>
public abstract class PointBar : MonoBehaviour
{
    public string GetPalayerpref = "";
    public float GetPoint;
    public float Totalpoint = 10f;
    public Text? GetPointText, TotalpointText;
    public Image? Fillbar;

    protected override void Start()
    {
        GetPoint = Stored;
        Show(Format(GetPoint), Format(Totalpoint));
    }

    /// <summary>Adds <paramref name="points"/>, stores them at once and shows what the store now holds.</summary>
    protected void AddPoints(float points)
    {
        GetPoint += points;
        if (HasKey) PreferenceStore.Current.SetFloat(GetPalayerpref, GetPoint);
        Show(Format(HasKey ? Stored : GetPoint), Format(Totalpoint));
    }

    protected void Show(string got, string total)
    {
        if (GetPointText) GetPointText!.text = got;
        if (TotalpointText) TotalpointText!.text = total;
        if (Fillbar) Fillbar!.fillAmount = Totalpoint > 0f ? GetPoint / Totalpoint : 0f;
    }

    /// <summary>A value in the default number format, the same on every machine ("3", "2.5").</summary>
    protected static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);

    private bool HasKey
    {
        get
        {
            if (!string.IsNullOrEmpty(GetPalayerpref)) return true;
            Log.WarnOnce("pointbar-key:" + name, $"{GetType().Name} on {name} has no preference key; its points last until the scene closes");
            return false;
        }
    }

    private float Stored
    {
        get
        {
            if (!HasKey) return GetPoint;
            float v = PreferenceStore.Current.GetFloat(GetPalayerpref, 0f);
            return float.IsFinite(v) ? v : 0f;
        }
    }
}
