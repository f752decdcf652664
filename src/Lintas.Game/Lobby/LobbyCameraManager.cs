using Lintas.Platform.Input;
using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>
/// The garage camera: orbits the bus's pivot on each drag gesture, by at most <see cref="sensitivity"/> degrees
/// per frame and axis; it can tilt above the pivot but never below it. On the desktop the wheel (or
/// PageUp/PageDown) zooms between <see cref="minDistance"/> and <see cref="maxDistance"/>, and A/D and W/S
/// orbit and tilt from the keyboard. Arrows stay with the lobby's menus. While a screen covers part of the window
/// the pivot is drawn at <see cref="viewCentre"/> instead of the middle, so the bus stays beside the panels.
/// </summary>
public sealed class LobbyCameraManager : MonoBehaviour
{
    public Transform? rotationCenter;
    /// <summary>Degrees per unit of gesture.</summary>
    public float sensitivity = 1f;
    public bool isX = true;
    public bool isY;
    public float minDistance = 7f, maxDistance = 22f;
    /// <summary>Metres per wheel notch.</summary>
    public float zoomStep = 1.2f;
    /// <summary>Keyboard orbit speed, degrees per second.</summary>
    public float keySpeed = 70f;
    /// <summary>Highest tilt above the pivot, in degrees, so the camera never looks straight down.</summary>
    public float maxTilt = 70f;
    /// <summary>Where across the window (0 left, 1 right) the pivot should be drawn; the camera eases there.</summary>
    public float viewCentre = 0.5f;
    /// <summary>Where the pivot is drawn now.</summary>
    public float ShownCentre => shownCentre;
    [NotCopied] private float shownCentre = 0.5f;
    /// <summary>Half the length of what must fit beside the panels, in metres (the bus and a margin).</summary>
    public float fitRadius = 7.5f;
    [NotCopied] private float fitDistance;

    protected override void OnEnable() => GestureManager.OnMoving += RotateArround;

    protected override void OnDisable() => GestureManager.OnMoving -= RotateArround;

    /// <summary>Orbits about the world's vertical by dx × sensitivity and, with <see cref="isY"/>, tilts by −dy × sensitivity unless that would go below the pivot.</summary>
    public void RotateArround(float dx, float dy)
    {
        if (!rotationCenter) return;
        var pivot = rotationCenter!.position;
        // orbit and tilt about the line to the pivot, not the drawn aim beside it
        transform.LookAt(pivot);
        if (isX) transform.RotateAround(pivot, Vector3.up, dx * sensitivity);
        if (isY && !(dy > 0f && transform.position.Y <= pivot.Y + 1e-4f))
        {
            float before = Elevation(pivot);
            float step = -dy * sensitivity;
            if (before + step > maxTilt) step = maxTilt - before;
            if (step < 0f && before + step < 0f) step = -before;
            if (step != 0f) transform.RotateAround(pivot, transform.right, step);
        }
        Aim();
    }

    /// <summary>
    /// Looks at the pivot, then turns about the camera's own vertical so the pivot is drawn at
    /// <see cref="ShownCentre"/> across the window.
    /// </summary>
    public void Aim()
    {
        if (!rotationCenter) return;
        transform.LookAt(rotationCenter!.position);
        if (MathF.Abs(shownCentre - 0.5f) < 1e-4f || GetComponent<Camera>() is not { } cam) return;
        float halfWidth = MathF.Tan(cam.fieldOfView * 0.5f * (MathF.PI / 180f)) * cam.aspect;
        float yaw = MathF.Atan((1f - 2f * shownCentre) * halfWidth) * (180f / MathF.PI);
        transform.rotation = transform.rotation * Quaternion.AngleAxis(yaw, Vector3.up);
    }

    /// <summary>Degrees of the camera above the pivot's horizontal plane.</summary>
    public float Elevation(Vector3 pivot)
    {
        var d = transform.position - pivot;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        return MathF.Atan2(d.Y, flat) * (180f / MathF.PI);
    }

    /// <summary>Moves the camera along its line to the pivot, kept between the near and far limits.</summary>
    public void Zoom(float metres)
    {
        if (!rotationCenter) return;
        var pivot = rotationCenter!.position;
        var d = transform.position - pivot;
        float dist = d.Length();
        if (dist < 1e-4f) return;
        float target = Math.Clamp(dist + metres, minDistance, maxDistance);
        transform.position = pivot + d * (target / dist);
    }

    /// <summary>
    /// Backs the camera off, if it is nearer, until <see cref="fitRadius"/> around the pivot, drawn in the middle of
    /// the window's span from <paramref name="from"/> to <paramref name="to"/> (fractions of its width), fits in that
    /// span; the player can zoom in again afterwards.
    /// </summary>
    public void FitBetween(float from, float to)
    {
        if (!rotationCenter || GetComponent<Camera>() is not { } cam || !(to - from > 0.05f)) return;
        float halfWidth = MathF.Tan(cam.fieldOfView * 0.5f * (MathF.PI / 180f)) * cam.aspect;
        float left = (2f * Math.Clamp(from, 0f, 1f) - 1f) * halfWidth, right = (2f * Math.Clamp(to, 0f, 1f) - 1f) * halfWidth;
        float mid = MathF.Atan((left + right) * 0.5f);
        // a ball of that radius seen from the distance d spans asin(radius / d) either side of its centre's direction
        float room = MathF.Min(mid - MathF.Atan(left), MathF.Atan(right) - mid);
        float need = Math.Clamp(fitRadius / MathF.Max(MathF.Sin(room), 1e-3f), minDistance, maxDistance);
        fitDistance = (transform.position - rotationCenter!.position).Length() < need ? need : 0f;
    }

    protected override void LateUpdate()
    {
        if (fitDistance > 0f && rotationCenter)
        {
            float now = (transform.position - rotationCenter!.position).Length();
            float back = 12f * Time.deltaTime;
            Zoom(MathF.Min(back, fitDistance - now));
            if (fitDistance - now <= back) fitDistance = 0f;
        }
        float target = Math.Clamp(float.IsFinite(viewCentre) ? viewCentre : 0.5f, 0.05f, 0.95f);
        if (shownCentre == target) return;
        // a quick ease: a screen's shift takes a few tenths of a second
        float step = 0.3f * Time.deltaTime;
        shownCentre = MathF.Abs(target - shownCentre) <= step ? target : shownCentre + MathF.Sign(target - shownCentre) * step;
        Aim();
    }

    protected override void Update()
    {
        float wheel = Input.mouseScrollDelta.Y;
        if (Input.GetKey(KeyCode.PageUp)) wheel += 4f * Time.deltaTime;
        if (Input.GetKey(KeyCode.PageDown)) wheel -= 4f * Time.deltaTime;
        if (wheel != 0f) Zoom(-wheel * zoomStep);
        // letters typed into the driver name are not camera keys
        if (EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true }) return;
        float step = keySpeed * Time.deltaTime / MathF.Max(sensitivity, 1e-3f);
        float kx = (Input.GetKey(KeyCode.D) ? 1f : 0f) - (Input.GetKey(KeyCode.A) ? 1f : 0f);
        float ky = (Input.GetKey(KeyCode.S) ? 1f : 0f) - (Input.GetKey(KeyCode.W) ? 1f : 0f);
        if (kx != 0f || ky != 0f) RotateArround(kx * step, ky * step);
    }
}
