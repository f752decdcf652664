using Lintas.Platform.Events;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// The first drive's five one-shot lessons: traffic light, bus stop, low fuel, fuel station and reversing out of a
/// dead end. The brake lessons lift the HUD's brake button (and for reversing the gear control) above the dimmed
/// overlay <see cref="tutGO"/> and end when the brake is pressed; what a lesson shows is up to the listeners of its
/// events. The "done" flags last as long as the driving scene.
/// </summary>
public sealed class TutorialManager : MonoBehaviour
{
    /// <summary>The lessons in the order a tutorial zone's "step" value names them.</summary>
    public enum Lesson { TrafficLamp, Halte, Bensin, SPBU, Mundur }

    public static TutorialManager? Instance { get; private set; }

    public SceneEvent OnTrafficLamp = new(), OnTrafficLampFinish = new();
    public SceneEvent OnHalte = new(), OnHalteFinish = new();
    public SceneEvent OnBensin = new();
    public SceneEvent OnSPBU = new();
    public SceneEvent OnDeadEnd = new(), OnDeadEndFinish = new();

    public bool trafficTut, halteTut, bensinTut, spbuTut, mundurTut;

    public Button? brakeBtn;
    /// <summary>The HUD's gear control; when it sits in a panel of its own, the panel moves with it.</summary>
    public Selectable? gearScroll;
    public GameObject? tutGO;

    private Action? finishTraffic, finishHalte, finishMundur;
    [NotCopied] private Place brakePlace, gearPlace;

    // where a lifted HUD part came from, so it goes back exactly there
    private struct Place
    {
        public Transform? Parent;
        public int Sibling;
        public Vector2 AnchorMin, AnchorMax, Pivot, Position, Size;
    }

    static TutorialManager() => EngineLoop.StaticsReset += () => Instance = null;

    protected override void Awake()
    {
        Instance = this;
        finishTraffic = FinishTrafficLampTutorial;
        finishHalte = FinishHalteTutorial;
        finishMundur = FinishMundurTutorial;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The lesson a tutorial zone starts; an unknown step is logged and ignored.</summary>
    public void Begin(Lesson lesson)
    {
        switch (lesson)
        {
            case Lesson.TrafficLamp: TrafficLampTutorial(); break;
            case Lesson.Halte: HalteTutorial(); break;
            case Lesson.Bensin: BensinTutorial(); break;
            case Lesson.SPBU: SPBUTutorial(); break;
            case Lesson.Mundur: MundurTutorial(); break;
            default: Log.Warn($"TutorialManager: no lesson {(int)lesson}"); break;
        }
    }

    /// <summary>True while a brake lesson waits for the brake.</summary>
    public bool BrakeLessonRunning => brakeBtn && brakeBtn!.onClick.RuntimeListenerCount > 0 && tutGO && brakeBtn.transform.parent == tutGO!.transform;

    public void TrafficLampTutorial()
    {
        if (trafficTut) return;
        LiftBrake(finishTraffic!);
        OnTrafficLamp.Invoke();
    }

    public void FinishTrafficLampTutorial()
    {
        trafficTut = true;
        DropBrake();
        OnTrafficLampFinish.Invoke();
    }

    public void HalteTutorial()
    {
        if (halteTut) return;
        LiftBrake(finishHalte!);
        OnHalte.Invoke();
    }

    public void FinishHalteTutorial()
    {
        halteTut = true;
        DropBrake();
        OnHalteFinish.Invoke();
    }

    public void MundurTutorial()
    {
        if (mundurTut) return;
        var gear = GearHolder();
        if (gear && tutGO) gearPlace = Lift(gear!);
        LiftBrake(finishMundur!);
        OnDeadEnd.Invoke();
    }

    public void FinishMundurTutorial()
    {
        mundurTut = true;
        DropBrake();
        var gear = GearHolder();
        if (gear && tutGO) Drop(gear!, gearPlace);
        OnDeadEndFinish.Invoke();
    }

    public void BensinTutorial()
    {
        if (bensinTut) return;
        bensinTut = true;
        OnBensin.Invoke();
    }

    public void SPBUTutorial()
    {
        if (spbuTut) return;
        spbuTut = true;
        OnSPBU.Invoke();
    }

    // the overlay fills the HUD canvas, so the button keeps its place on screen under it
    private void LiftBrake(Action finish)
    {
        if (!brakeBtn || !tutGO) { Log.WarnOnce("tutorial.nobrake", "TutorialManager: no brake button or overlay; the lesson shows without them"); return; }
        if (brakeBtn!.transform.parent != tutGO!.transform) brakePlace = Lift(brakeBtn.transform);
        brakeBtn.onClick.AddListener(finish);
    }

    private void DropBrake()
    {
        if (!brakeBtn || !tutGO) return;
        brakeBtn!.onClick.RemoveAllListeners();
        Drop(brakeBtn.transform, brakePlace);
    }

    // under the overlay at the same place on screen, whatever panel it sat in
    private Place Lift(Transform t)
    {
        var place = new Place { Parent = t.parent, Sibling = t.GetSiblingIndex() };
        var rt = t.GetComponent<RectTransform>();
        var overlay = tutGO!.GetComponent<RectTransform>();
        if (rt is null || overlay is null) { t.SetParent(tutGO.transform, false); return place; }
        (place.AnchorMin, place.AnchorMax, place.Pivot, place.Position, place.Size) = (rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta);
        var screen = rt.GetScreenRect();
        var size = rt.rect.size;
        t.SetParent(tutGO.transform, false);
        var area = overlay.GetScreenRect();
        var local = overlay.rect;
        float sx = local.width > 0f ? area.width / local.width : 1f, sy = local.height > 0f ? area.height / local.height : 1f;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector2((screen.x - area.x) / sx, -(screen.y - area.y) / sy);
        return place;
    }

    private void Drop(Transform t, Place place)
    {
        var parent = place.Parent ? place.Parent : tutGO!.transform.parent;
        t.SetParent(parent, false);
        if (place.Parent) t.SetSiblingIndex(place.Sibling);
        if (place.Parent && t.GetComponent<RectTransform>() is { } rt)
            (rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta) = (place.AnchorMin, place.AnchorMax, place.Pivot, place.Position, place.Size);
    }

    // the gear control's own panel, or the control itself when it sits straight on the HUD
    private Transform? GearHolder()
    {
        if (!gearScroll || !tutGO) return null;
        var parent = gearScroll!.transform.parent;
        // a scroll bar sits in a panel of its own; a button shares its group with other buttons
        bool ownPanel = gearScroll is Scrollbar && parent is not null && parent != tutGO!.transform && parent != tutGO.transform.parent;
        return ownPanel ? parent : gearScroll.transform;
    }
}
