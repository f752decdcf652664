using Lintas.Game.UI;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.Content;

/// <summary>
/// Puts the lessons on the driving HUD: the <see cref="TutorialManager"/>, its overlay filling the HUD canvas (drawn
/// above the HUD's buttons) with the lesson card, and the HUD's brake button and gear control it lifts.
/// </summary>
public static class TutorialBuilder
{
    public const string BrakeButtonName = "BrakeHold", GearControlName = "Direction";

    public static TutorialManager? Build(DrivingHud hud)
    {
        var canvas = hud.GetComponent<Canvas>();
        if (!canvas) { Log.Warn("TutorialBuilder: the HUD has no canvas; no lessons"); return null; }
        var manager = hud.gameObject.AddComponent<TutorialManager>();
        foreach (var b in hud.GetComponentsInChildren<Selectable>(true))
        {
            if (b.name == BrakeButtonName && b is Button brake) manager.brakeBtn ??= brake;
            else if (b.name == GearControlName) manager.gearScroll ??= b;
        }
        if (!manager.brakeBtn) Log.Warn($"TutorialBuilder: the HUD has no '{BrakeButtonName}' button; the brake lessons end only from their card");

        var dim = UiFactory.Fill(canvas!, "Tutorial").gameObject.AddComponent<Image>();
        dim.sprite = UiSprites.white;
        dim.color = new Color(0f, 0f, 0f, 0.6f);
        dim.raycastTarget = false;
        manager.tutGO = dim.gameObject;

        // under the dashboard, clear of the bus buttons on the right where the lifted brake stays
        var card = UiFactory.Panel(dim, "Lesson", new Vector2(0.5f, 1f), new Vector2(-170f, -330f), new Vector2(860f, 250f), new Color(0.06f, 0.09f, 0.14f, 0.95f));
        var overlay = dim.gameObject.AddComponent<TutorialOverlay>();
        overlay.dim = dim;
        overlay.card = card.gameObject;
        overlay.lessonLabel = UiFactory.Label(card, "Text", "", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(820f, 140f), 32, TextAnchor.MiddleCenter, Color.white, true);
        overlay.hintLabel = UiFactory.Label(card, "Hint", Captions.Get(Caption.LessonBrakeHint), new Vector2(0f, 0f), new Vector2(40f, 30f), new Vector2(520f, 50f), 24,
            TextAnchor.MiddleLeft, UiFactory.AccentColour).Localize(Caption.LessonBrakeHint);
        overlay.gotItButton = UiFactory.Button(card, "GotIt", new Vector2(1f, 0f), new Vector2(-30f, 20f), new Vector2(240f, 70f), Captions.Get(Caption.LessonGotIt), null,
            KeyCode.Return, overlay.GotIt, 26).Localize(Caption.LessonGotIt).gameObject;
        overlay.Listen(manager);
        hud.gameObject.AddComponent<LowFuelTutorial>().manager = manager;
        dim.gameObject.SetActive(false);
        return manager;
    }
}
