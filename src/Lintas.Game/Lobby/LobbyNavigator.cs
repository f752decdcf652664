using Lintas.Game.UI;
using Lintas.Platform.Input;
using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>
/// Keyboard use of the lobby: the arrows move a highlight to the nearest control in that direction on the
/// screen in front (a popup before a page before a menu screen before the main panel), Enter presses it (or
/// the screen's default button when nothing is highlighted) and Esc, through the scene's
/// <see cref="AndroidBackButtonHandler"/>, presses the screen's back button.
/// The screens behind the front one take no presses, by mouse or shortcut key.
/// </summary>
public sealed class LobbyNavigator : MonoBehaviour
{
    /// <summary>The screens from front to back, each with its default (Enter) and back (Esc) button.</summary>
    public readonly List<(GameObject Screen, Button? Default, Button? Back)> layers = new();
    /// <summary>The frame drawn around the highlighted control.</summary>
    public RectTransform? focusFrame;

    private Selectable? focus;
    private GameObject? focusLayer;
    private readonly List<Selectable> candidates = new();

    public Selectable? Focused => focus;

    private GameObject? interactive;

    protected override void Update()
    {
        var layer = Front();
        if (layer is null) return;
        var (screen, def, back) = layer.Value;
        if (interactive != screen)
        {
            Isolate(screen);
            // the scene's back-key handler presses the front screen's back button
            AndroidBackButtonHandler.RegisterActionButton(back);
        }
        if (focusLayer != screen || (focus is not null && (!focus || !focus.gameObject.activeInHierarchy)))
        {
            focus = null;
            focusLayer = screen;
        }
        if (EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true }) { Place(); return; }
        // a full-window ad above takes the keys
        if (Canvas.ModalSortingOrder is not null) { Place(); return; }
        Vector2 dir = Vector2.Zero;
        if (Input.GetKeyDown(KeyCode.RightArrow)) dir = new Vector2(1f, 0f);
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) dir = new Vector2(-1f, 0f);
        else if (Input.GetKeyDown(KeyCode.UpArrow)) dir = new Vector2(0f, 1f);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) dir = new Vector2(0f, -1f);
        if (dir != Vector2.Zero) Move(screen, dir);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (focus is not null) Activate(focus);
            else if (def is not null && def.IsInteractable()) def.Press();
        }
        Place();
    }

    /// <summary>Only the screen in front takes presses: a popup's shortcuts win over the keys of the screen under it.</summary>
    private void Isolate(GameObject front)
    {
        interactive = front;
        foreach (var (screen, _, _) in layers)
        {
            if (!screen) continue;
            var group = screen.GetComponent<CanvasGroup>() ?? screen.AddComponent<CanvasGroup>();
            group.interactable = ReferenceEquals(screen, front);
        }
    }

    private (GameObject Screen, Button? Default, Button? Back)? Front()
    {
        foreach (var l in layers)
            if (l.Screen && l.Screen.activeInHierarchy) return l;
        return null;
    }

    private static void Activate(Selectable s)
    {
        if (s is Button b) b.Press();
        else if (s is Toggle t && t.IsInteractable()) t.isOn = t.group is not null || !t.isOn;
        else if (s is InputField f) f.ActivateInputField();
    }

    private void Move(GameObject screen, Vector2 dir)
    {
        candidates.Clear();
        foreach (var s in screen.GetComponentsInChildren<Selectable>(false))
            if (s.IsInteractable() && s.gameObject.activeInHierarchy) candidates.Add(s);
        if (candidates.Count == 0) return;
        if (focus is null)
        {
            // the first arrow lights the control at the top left, where reading starts
            Selectable first = candidates[0];
            var at = Centre(first);
            foreach (var c in candidates)
            {
                var p = Centre(c);
                if (p.Y > at.Y + 1f || (MathF.Abs(p.Y - at.Y) <= 1f && p.X < at.X)) { first = c; at = p; }
            }
            focus = first;
            return;
        }
        var from = Centre(focus);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, focus)) continue;
            var d = Centre(c) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not null) focus = best;
    }

    /// <summary>The control's centre in window pixels with y up, so "up" is +y like the arrows.</summary>
    private static Vector2 Centre(Selectable s)
    {
        var r = s.GetComponent<RectTransform>();
        if (r is null) return Vector2.Zero;
        var c = r.GetScreenRect().center;
        return new Vector2(c.X, -c.Y);
    }

    private void Place()
    {
        if (!focusFrame) return;
        var frame = focusFrame!;
        if (focus is null || !focus)
        {
            if (frame.gameObject.activeSelf) frame.gameObject.SetActive(false);
            return;
        }
        var target = focus.GetComponent<RectTransform>();
        if (target is null) return;
        if (frame.transform.parent != target.transform)
        {
            frame.transform.SetParent(target.transform, false);
            frame.anchorMin = Vector2.Zero;
            frame.anchorMax = Vector2.One;
            frame.offsetMin = new Vector2(-6f, -6f);
            frame.offsetMax = new Vector2(6f, 6f);
            frame.transform.SetAsLastSibling();
        }
        if (!frame.gameObject.activeSelf) frame.gameObject.SetActive(true);
    }
}
