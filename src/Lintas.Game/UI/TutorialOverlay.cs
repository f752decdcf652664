using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// What the lessons show: the brake lessons dim the HUD under <see cref="TutorialManager.tutGO"/>, with the lesson's
/// card and the lifted brake button above the dimming, until the brake (or the card's button) is pressed; the
/// one-step lessons show their card undimmed for <see cref="noticeSeconds"/>.
/// </summary>
public sealed class TutorialOverlay : MonoBehaviour
{
    public TutorialManager? manager;
    public Image? dim;
    public GameObject? card;
    public Text? lessonLabel, hintLabel;
    public GameObject? gotItButton;
    public float noticeSeconds = 6f;

    /// <summary>The brake lesson on screen, or null.</summary>
    public TutorialManager.Lesson? Running { get; private set; }

    /// <summary>Wires the overlay to the manager's lesson events.</summary>
    public void Listen(TutorialManager m)
    {
        manager = m;
        m.OnTrafficLamp.AddPersistentListener(() => ShowBrakeLesson(TutorialManager.Lesson.TrafficLamp, Caption.LessonTrafficLamp));
        m.OnHalte.AddPersistentListener(() => ShowBrakeLesson(TutorialManager.Lesson.Halte, Caption.LessonHalte));
        m.OnDeadEnd.AddPersistentListener(() => ShowBrakeLesson(TutorialManager.Lesson.Mundur, Caption.LessonMundur));
        m.OnTrafficLampFinish.AddPersistentListener(Hide);
        m.OnHalteFinish.AddPersistentListener(Hide);
        m.OnDeadEndFinish.AddPersistentListener(Hide);
        m.OnBensin.AddPersistentListener(() => ShowNotice(Caption.LessonBensin));
        m.OnSPBU.AddPersistentListener(() => ShowNotice(Caption.LessonSpbu));
    }

    /// <summary>The card's own button: ends the brake lesson on screen as the brake would, without holding the bus.</summary>
    public void GotIt()
    {
        if (!manager) return;
        switch (Running)
        {
            case TutorialManager.Lesson.TrafficLamp: manager!.brakeBtn?.onClick.RemoveAllListeners(); manager.FinishTrafficLampTutorial(); break;
            case TutorialManager.Lesson.Halte: manager!.brakeBtn?.onClick.RemoveAllListeners(); manager.FinishHalteTutorial(); break;
            case TutorialManager.Lesson.Mundur: manager!.brakeBtn?.onClick.RemoveAllListeners(); manager.FinishMundurTutorial(); break;
            default: Hide(); break;
        }
    }

    private void ShowBrakeLesson(TutorialManager.Lesson lesson, Caption text)
    {
        CancelInvoke(nameof(Hide));
        Running = lesson;
        Show(text, dimmed: true);
    }

    private void ShowNotice(Caption text)
    {
        if (Running is not null) return; // a brake lesson keeps the screen
        Show(text, dimmed: false);
        Invoke(nameof(Hide), noticeSeconds);
    }

    private void Show(Caption text, bool dimmed)
    {
        if (manager && manager!.tutGO) manager.tutGO!.SetActive(true);
        if (dim) dim!.enabled = dimmed;
        if (card) card!.SetActive(true);
        if (lessonLabel) lessonLabel!.Localize(text);
        if (hintLabel) hintLabel!.gameObject.SetActive(dimmed);
    }

    public void Hide()
    {
        Running = null;
        if (card) card!.SetActive(false);
        if (manager && manager!.tutGO) manager.tutGO!.SetActive(false);
    }
}
