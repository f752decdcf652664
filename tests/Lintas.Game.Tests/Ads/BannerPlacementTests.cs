/*
 * Compares ad slots with controls as screen rectangles and fails on any overlap. The tests load a
 * real scene, show banners directly through AdOverlay so that no ad has to load, and step once
 * before measuring. Slot finds the visible slot by name, and Covered lists the buttons that could
 * be pressed beneath it. Texts and panels are not buttons, so they are compared one by one.
 */
using Lintas.Game.Ads;
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Lobby;
using Lintas.Platform.Scenes;
using Lintas.Platform.UI;
using Lintas.TestSupport;
using Lintas.TestSupport.Services;

namespace Lintas.Game.Tests.Ads;

/// <summary>Banner and rectangle slots never cover a control: in the lobby, on its pages, and beside the driving HUD.</summary>
public class BannerPlacementTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);

    /// <summary>
    /// Field initialisers run first, so the host already exists when the services are installed.
    /// </summary>
    public BannerPlacementTests() => TestDeviceServices.Install();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Single throws if no active slot has the name, so a banner that failed to appear cannot pass
    /// as one that covers nothing.
    /// </summary>
    private static Rect Slot(string name) =>
        Object.FindObjectsOfType<RectTransform>(true).Single(r => r.name == name && r.gameObject.activeInHierarchy).GetScreenRect();

    // the buttons the player can press under the slot (those behind a popup take no presses)
    private static string[] Covered(Rect slot) =>
        Object.FindObjectsOfType<Button>().Where(b => b.isActiveAndEnabled && b.IsInteractable() && b.GetComponent<RectTransform>()!.GetScreenRect().Overlaps(slot))
            .Select(b => b.name).ToArray();

    [Fact]
    public void InTheLobby_TheBannerAndRectanglesCoverNoButton_NorTheLogo()
    {
        GameScenes.RegisterAll();
        AdManager.Ensure();
        SceneManager.LoadScene(HomeScene.SceneName);
        host.Advance(0.5f);
        var overlay = AdOverlay.instance!;
        Assert.False(overlay.Driving);
        overlay.ShowBanner(AdSlot.Top, "primary");
        overlay.ShowBanner(AdSlot.TopRectangle, "primary");
        // The slots are measured only after a step, once the overlay has had a frame to place
        // them.
        host.Step();
        Assert.Empty(Covered(Slot("TopBanner")));
        Assert.Empty(Covered(Slot("TopRectangle")));
        var logo = Object.FindObjectsOfType<Text>().Single(t => t.name == "Logo").rectTransform.GetScreenRect();
        Assert.False(logo.Overlaps(Slot("TopBanner")));

        // the intermediate pages bring the rectangle: it sits beside the page, clear of its Next button
        overlay.HideBanner(AdSlot.TopRectangle);
        LobbyManager.Instasnh!.Page1();
        overlay.ShowBanner(AdSlot.Centre, "primary");
        host.Step();
        Assert.Empty(Covered(Slot("CentreRectangle")));
        // The whole panel of the page is compared, which also catches an overlap with its texts
        // and empty parts.
        Assert.False(Slot("CentreRectangle").Overlaps(LobbyManager.Instasnh.SamePage![0]!.GetComponentsInChildren<RectTransform>().First(r => r.name == "Panel").GetScreenRect()));
    }

    [Fact]
    public void WhileDriving_TheBannerSitsClearOfEveryHudControl_AndRectanglesWait()
    {
        GameScenes.RegisterAll();
        AdManager.Ensure();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant._Instance is { } b && b.uiCanvas && b.uiCanvas!.activeInHierarchy, 30f));
        var overlay = AdOverlay.instance!;
        Assert.True(overlay.Driving);
        // Forced on to test the fullest HUD without driving to a stop.
        BusElementAssistant._Instance!.doorButton!.SetActive(true); // the large door button of a stop
        overlay.ShowBanner(AdSlot.Top, "primary");
        overlay.ShowBanner(AdSlot.Centre, "primary");
        host.Step();
        Assert.Empty(Covered(Slot("TopBanner")));
        // These are readouts that Covered would miss. The name is passed as the message, so a
        // failure tells which one is hit.
        foreach (var name in new[] { "Speedometer", "Objective" })
            Assert.False(Object.FindObjectsOfType<RectTransform>().Single(r => r.name == name && r.gameObject.activeInHierarchy).GetScreenRect().Overlaps(Slot("TopBanner")), name);
        // The request was accepted without an error, yet the rectangle stays hidden while driving.
        Assert.False(overlay.BannerShown(AdSlot.Centre));
    }
}
