using Lintas.Platform.Input;
using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>
/// Turns the pointer into three gestures — begin, move, end — for the garage camera. The mouse path always
/// runs: a press begins, dragging with <see cref="move"/> held moves (the direction made unit length, so a
/// fast and a slow swipe turn alike), and every frame with the button up ends. Touches are read only while
/// <see cref="registered"/>. A press that starts on a lobby control is not a drag. Disabling drops every
/// subscriber.
/// </summary>
public sealed class GestureManager : MonoBehaviour
{
    /// <summary>The key held for mouse dragging; <see cref="KeyCode.None"/> drags with the button alone (the desktop lobby).</summary>
    public KeyCode move = KeyCode.M;
    public Text? debugLabel;
    public bool registered;
    public Vector3 deltaPos, lastPos;

    public static event Action<float, float>? OnBegin, OnMoving, OnEnd;

    // a press that landed on a button or list scrolls or presses it instead of turning the camera
    private bool overUi;

    static GestureManager() => EngineLoop.StaticsReset += ClearSubscribers;

    private static void ClearSubscribers()
    {
        OnBegin = null;
        OnMoving = null;
        OnEnd = null;
    }

    public void SetRegister(bool on) => registered = on;

    public void AddMessage(string message)
    {
        if (debugLabel) debugLabel!.text += "\n" + message;
    }

    public static void Begin(float x, float y) => OnBegin?.Invoke(x, y);
    public static void Moving(float dx, float dy) => OnMoving?.Invoke(dx, dy);
    public static void End(float x, float y) => OnEnd?.Invoke(x, y);

    protected override void Update()
    {
        var mouse = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            lastPos = mouse;
            overUi = EventSystem.current is { } es && es.IsPointerOverGameObject();
            Begin(mouse.X, mouse.Y);
        }
        if ((move == KeyCode.None || Input.GetKey(move)) && Input.GetMouseButton(0) && !overUi)
        {
            deltaPos = mouse - lastPos;
            lastPos = mouse;
            var d = new Vector2(deltaPos.X, deltaPos.Y);
            if (d.LengthSquared() > 1e-6f)
            {
                d = Vector2.Normalize(d);
                Moving(d.X, d.Y);
            }
        }
        if (!Input.GetMouseButton(0)) End(mouse.X, mouse.Y);

        if (!registered || Input.touchCount == 0) return;
        var t = Input.GetTouch(0);
        switch (t.phase)
        {
            case TouchPhase.Began: Begin(t.position.X, t.position.Y); break;
            case TouchPhase.Moved:
                if (t.deltaPosition.LengthSquared() > 1e-6f)
                {
                    var d = Vector2.Normalize(t.deltaPosition);
                    Moving(d.X, d.Y);
                }
                break;
            case TouchPhase.Ended: End(t.position.X, t.position.Y); break;
        }
    }

    protected override void OnDisable() => ClearSubscribers();
}
