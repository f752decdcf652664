/*
 * Builds points bars in a TestHost and compares their two texts and fill amount with the points
 * kept in the preference store. A test writes the stored points first, then calls Make, which
 * wires a bar to that key, and reads the result through Shown. The play-time panel is built the
 * same way but takes its figure from SaveManager.PlayTime. Ad requests are compared with a count
 * taken beforehand, since that counter is static.
 */
using Lintas.Game.Ads;
using Lintas.Game.Core;
using Lintas.Game.Rewards;
using Lintas.Game.UI;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Rewards;

/// <summary>What the points bars and the play-time panel show, and what their buttons do.</summary>
public class PointBarTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A type added here must derive from FillBarScript or be a SpinFillBarScript, because the test
    /// that uses the list casts to one of these to press the ad button.
    /// </summary>
    public static TheoryData<Type> Bars() => new(
        typeof(FillBarScript), typeof(FillBarScript2), typeof(FillBarScript3), typeof(FillBarScript4), typeof(FillBarScript5),
        typeof(FillBarScriptFF1), typeof(FillBarScriptFF2), typeof(FillBarScriptFF3), typeof(FillBarScriptFF4), typeof(FillBarScriptFF5),
        typeof(FillBarScriptFF6), typeof(FillBarScriptMB1), typeof(FillBarScriptMB2), typeof(FillBarScriptMB3), typeof(FillBarScriptMB4),
        typeof(FillBarScriptMB5), typeof(SpinFillBarScript));

    /// <summary>
    /// The caller supplies how the component is added, so a bar can be made from a Type known at
    /// run time. The fields are filled inside the same build, before the first frame is stepped.
    /// </summary>
    private T Make<T>(string key, float total, Func<GameObject, T> add) where T : PointBar
    {
        var bar = host.Build(() =>
        {
            var b = add(new GameObject("Bar"));
            b.GetPalayerpref = key;
            b.Totalpoint = total;
            b.GetPointText = new GameObject("Got").AddComponent<Text>();
            b.TotalpointText = new GameObject("Total").AddComponent<Text>();
            b.Fillbar = new GameObject("Fill").AddComponent<Image>();
            return b;
        });
        host.Step();
        return bar;
    }

    private static (string, string, float) Shown(PointBar b) => (b.GetPointText!.text, b.TotalpointText!.text, b.Fillbar!.fillAmount);

    [Theory]
    [MemberData(nameof(Bars))]
    public void EveryBar_ShowsItsStoredPoints_AndAnAdPointAddsOne_AfterAnInterstitialRequest(Type type)
    {
        // 4 points of 10 fill 0.4 of the bar; one more makes 5 and 0.5.
        PreferenceStore.Current.SetFloat("bar", 4f);
        var bar = Make("bar", 10f, go => (PointBar)go.AddComponent(type)!);
        Assert.Equal(("4", "10", 0.4f), Shown(bar));

        int requests = AdManager.InterstitialRequests;
        if (bar is FillBarScript f) f.AdsFFOnePoint();
        else ((SpinFillBarScript)bar).AdsSinglePoint();
        Assert.Equal(requests + 1, AdManager.InterstitialRequests);
        Assert.Equal(("5", "10", 0.5f), Shown(bar));
        // Reading the stores back from disk shows that the button saved the point and did not just
        // change the text.
        host.RestartStores();
        Assert.Equal(5f, PreferenceStore.Current.GetFloat("bar", 0f));
    }

    [Fact]
    public void ABar_PastItsTotal_ShowsItsPointsAndAFullBar_FractionsInThePlainFormat_AndThePlainButtonsAskForNoAd()
    {
        // 12 of 10 would be 1.2, but the fill stops at 1 while the text keeps the true count.
        PreferenceStore.Current.SetFloat("full", 12f);
        var full = Make("full", 10f, go => go.AddComponent<FillBarScriptFF3>());
        Assert.Equal(("12", "10", 1f), Shown(full));
        int requests = AdManager.InterstitialRequests;
        full.GetPointCall();
        Assert.Equal(("13", "10", 1f), Shown(full));

        PreferenceStore.Current.SetFloat("half", 2.5f);
        var spin = Make("half", 5f, go => go.AddComponent<SpinFillBarScript>());
        Assert.Equal(("2.5", "5", 0.5f), Shown(spin));
        // The plain button takes 2.5 to 3.5 without an ad. The call with 3 then asks for one ad
        // and reaches 6.5, past the total of 5.
        spin.SingleGetPoint();
        Assert.Equal(requests, AdManager.InterstitialRequests);
        spin.GetPointCall(3);
        Assert.Equal(requests + 1, AdManager.InterstitialRequests);
        Assert.Equal(("6.5", "5", 1f), Shown(spin));
    }

    [Fact]
    public void ThePlayTimePanel_CountsAllHoursPlayed_AndItsClaimOnlyFlashesTheNotice_WithAnAdEverySecondPress()
    {
        SaveManager.PlayTime = TimeSpan.FromHours(23);
        // The second assignment adds to the first: 23 h and 3 h 20 min make 26 h 20 min. The panel
        // shows 26, so it neither drops the full day nor rounds up the minutes.
        SaveManager.PlayTime = TimeSpan.FromHours(3) + TimeSpan.FromMinutes(20);
        var panel = Make("", 10f, go =>
        {
            var p = go.AddComponent<RewadPanelScript>();
            p.NotEnoughHours = new GameObject("Notice");
            p.NotEnoughHours.SetActive(false);
            return p;
        });
        Assert.Equal(("26 hr", "10 hr", 1f), Shown(panel));
        // The text follows the language at once, with no rebuild and no frame stepped.
        LocalizationManager.SetLocalization(LocalizationManager.Indonesian);
        Assert.Equal("26 jam", panel.GetPointText!.text);

        int requests = AdManager.InterstitialRequests;
        int money = MoneyManager.Money;
        // These are running totals after each press: the first asks for no ad, the second for one
        // and the third for none.
        int[] expected = [0, 1, 1];
        for (int press = 0; press < 3; press++)
        {
            panel.GetPointCall();
            Assert.True(panel.NotEnoughHours!.activeSelf);
            Assert.Equal(requests + expected[press], AdManager.InterstitialRequests);
            host.Advance(1.05f);
            Assert.False(panel.NotEnoughHours.activeSelf);
        }
        // Even with 26 hours against a total of 10, the claim leaves the money alone.
        Assert.Equal(money, MoneyManager.Money);
    }
}
