using Lintas.Game.UI;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.Content;

/// <summary>
/// The driving scene's outward-facing parts: the share button beside the HUD's tools, the rating prompt above the
/// dialogs (it opens at a trip result) and the come-back reminders' manager.
/// </summary>
public static class OutwardBuilder
{
    public const int PromptSortingOrder = DrivingHudBuilder.DialogsSortingOrder + 5;

    public const string ViewRowName = "ViewAndMenu";

    /// <summary>The share button goes under the start of the HUD's view row (or in its top-left corner when there is none).</summary>
    public static void Build(DrivingHud hud)
    {
        NotificationManager.Ensure();
        var share = hud.gameObject.AddComponent<ShareImage>();
        Component parent = hud;
        Vector2 anchor = new(0f, 1f), position = new(20f, -240f);
        foreach (var t in hud.GetComponentsInChildren<RectTransform>(true))
            if (t.name == ViewRowName) { parent = t; anchor = new Vector2(0f, 0f); position = new Vector2(0f, -106f); break; }
        UiFactory.Button(parent, "Share", anchor, position, new Vector2(110f, 96f), Captions.Get(Caption.HudShare), UiSprites.camera,
            KeyCode.U, share.shareImage, 22).Localize(Caption.HudShare);
        BuildRatePrompt();
    }

    // R rates, Esc is later, N never: Enter stays with the trip result under the prompt
    private static void BuildRatePrompt()
    {
        var canvas = UiFactory.Canvas("Rate", PromptSortingOrder);
        var rate = canvas.gameObject.AddComponent<RateManager>();
        var shade = UiFactory.Fill(canvas, "RatePopup").gameObject.AddComponent<Image>();
        shade.sprite = UiSprites.white;
        shade.color = new Color(0f, 0f, 0f, 0.55f);
        var card = UiFactory.Panel(shade, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 420f), new Color(0.08f, 0.11f, 0.16f, 0.97f));
        UiFactory.Label(card, "Title", Captions.Get(Caption.RateTitle), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(840f, 70f), 44,
            TextAnchor.MiddleCenter, UiFactory.AccentColour, true).Localize(Caption.RateTitle);
        UiFactory.Label(card, "Body", Captions.Get(Caption.RateBody), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(840f, 90f), 30,
            TextAnchor.MiddleCenter).Localize(Caption.RateBody);
        UiFactory.Button(card, "Agree", new Vector2(0.5f, 0f), new Vector2(-280f, 60f), new Vector2(250f, 90f), Captions.Get(Caption.RateAgree), null, KeyCode.R,
            rate.Agree, 30).Localize(Caption.RateAgree);
        rate.noButton = UiFactory.Button(card, "Later", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(250f, 90f), Captions.Get(Caption.RateLater), null, KeyCode.None,
            rate.Later, 30).Localize(Caption.RateLater);
        UiFactory.Button(card, "Never", new Vector2(0.5f, 0f), new Vector2(280f, 60f), new Vector2(250f, 90f), Captions.Get(Caption.RateNever), null, KeyCode.N,
            rate.Never, 30).Localize(Caption.RateNever);
        rate.ratePopup = shade.gameObject;
        shade.gameObject.SetActive(false);
    }
}
