using Lintas.Platform.Core;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.Vehicles;

using Input = Lintas.Platform.Input.Input;

/// <summary>How a camera view frames the vehicle.</summary>
public enum VehicleCameraMode { Chase, Cabin, Fixed }

/// <summary>One camera view of a vehicle: a chase distance and height, or an anchor on the vehicle to sit at.</summary>
[Serializable]
public sealed class VehicleCameraView
{
    public string name = "";
    public VehicleCameraMode mode;
    public float distance = 14f;
    public float height = 5f;
    /// <summary>Point on the vehicle (local) the chase camera looks at.</summary>
    public Vector3 lookAt = new(0f, 2f, 0f);
    /// <summary>Where the camera sits for cabin and fixed views (a child of the vehicle).</summary>
    public Transform? anchor;
    public float fieldOfView = 60f;
    /// <summary>How quickly a chase camera catches up, per second (higher is stiffer).</summary>
    public float stiffness = 6f;
    public bool orbit = true;
}

/// <summary>
/// The player's vehicle camera with indexed views: 0 chase (the top view), 1 cabin (first person),
/// 2 far chase, 3 door view. <see cref="SwitchTo"/> changes the view; entering the cabin view raises
/// <see cref="OnCabinView"/>, entering any other view raises <see cref="OnTopView"/>. A drag on empty
/// screen orbits the chase views (and turns the head in the cabin) while the game's touch hook allows it;
/// letting go swings the camera back. Follows the vehicle's drawn (interpolated) pose, so it does not
/// jitter between 50 Hz physics steps.
/// </summary>
public class VehicleCamera : Behaviour
{
    public Transform? target;
    public Rigidbody? targetBody;
    public List<VehicleCameraView> views = new();
    public int defaultIndex;
    public float orbitSensitivity = 0.25f;
    public float orbitReturn = 1.5f;
    /// <summary>
    /// Layers that push a chase view in towards the vehicle along its line of sight (walls, the ground, plain scenery),
    /// so the camera never stands inside a building; vehicles and triggers do not.
    /// </summary>
    public int obstructionMask = LayerMask.GetMask("Default", "Building", "Terrain");
    /// <summary>
    /// Layers drawn only from the cabin and door views (the seat rows): the chase views leave them out, since the
    /// tinted windows show little of them and the rasteriser pays for every triangle behind the glass.
    /// </summary>
    public int interiorMask = LayerMask.GetMask("Interior");
    /// <summary>Closest a pulled-in chase view comes to its focus, metres.</summary>
    public float minPullDistance = 2f;

    /// <summary>The finger that orbits the camera, -1 for none (shared by all vehicle cameras).</summary>
    public static int TouchIndex { get; set; } = -1;
    /// <summary>Raised when any vehicle camera enters its cabin view.</summary>
    public static event Action? OnCabinView;
    /// <summary>Raised when any vehicle camera leaves the cabin for an outside view.</summary>
    public static event Action? OnTopView;

    [NotCopied] private Camera? cam;
    [NotCopied] private int index = -1;
    [NotCopied] private float yaw, pitch;
    [NotCopied] private Vector3 smoothPos;
    [NotCopied] private bool snapped;
    [NotCopied] private float clearDistance = float.PositiveInfinity;

    static VehicleCamera() => EngineLoop.StaticsReset += () => { OnCabinView = null; OnTopView = null; TouchIndex = -1; };

    public int CurrentIndex => index < 0 ? defaultIndex : index;
    public VehicleCameraView? Current => views.Count == 0 ? null : views[Math.Clamp(CurrentIndex, 0, views.Count - 1)];
    /// <summary>True while the cabin (first-person) view is in use.</summary>
    public bool IsCabin => Current?.mode == VehicleCameraMode.Cabin;
    public Camera? Camera => cam;

    protected internal override void Awake()
    {
        cam = GetComponent<Camera>();
        if (target is not null && targetBody is null) targetBody = target.GetComponent<Rigidbody>();
    }

    protected internal override void Start()
    {
        if (index < 0) SwitchTo(defaultIndex);
    }

    /// <summary>Changes the view; an index outside the views logs a line and changes nothing.</summary>
    public void SwitchTo(int i)
    {
        if (i < 0 || i >= views.Count) { Log.Warn($"VehicleCamera.SwitchTo({i}): there are {views.Count} views"); return; }
        bool wasCabin = index >= 0 && IsCabin;
        bool first = index < 0;
        index = i;
        yaw = pitch = 0f;
        snapped = false;
        if (cam is not null)
        {
            cam.fieldOfView = views[i].fieldOfView;
            cam.cullingMask = views[i].mode == VehicleCameraMode.Chase ? cam.cullingMask & ~interiorMask : cam.cullingMask | interiorMask;
        }
        bool cabin = IsCabin;
        if (first || cabin != wasCabin)
        {
            try { (cabin ? OnCabinView : OnTopView)?.Invoke(); }
            catch (Exception e) { Log.Error($"camera view listener failed: {e}"); }
        }
    }

    /// <summary>The camera button: the next outside or cabin view (the door view is skipped; it belongs to the door).</summary>
    public void NextView()
    {
        if (views.Count == 0) return;
        int n = Math.Min(views.Count, 3);
        SwitchTo((CurrentIndex + 1) % n);
    }

    /// <summary>Back to the default view, behind the vehicle, with the orbit undone; raises a view event only if that leaves the cabin.</summary>
    public void Reset() => SwitchTo(defaultIndex);

    protected internal override void LateUpdate()
    {
        var view = Current;
        if (view is null || target is null) return;
        Orbit(view);

        Vector3 pos; Quaternion rot;
        if (targetBody is not null) PhysicsWorld.GetDrawnPose(targetBody, out pos, out rot);
        else { pos = target.position; rot = target.rotation; }
        float dt = Time.deltaTime;

        if (view.mode == VehicleCameraMode.Chase)
        {
            // heading only, so the camera does not roll or pitch with the body
            var fwd = rot * Vector3.forward;
            fwd.Y = 0f;
            var heading = fwd.LengthSquared() > 1e-6f ? Quaternion.LookRotation(fwd) : Quaternion.identity;
            var orbitRot = heading * Quaternion.Euler(pitch, yaw, 0f);
            var focus = pos + rot * view.lookAt;
            var desired = focus + orbitRot * new Vector3(0f, view.height, -view.distance);
            if (!snapped || !float.IsFinite(smoothPos.X)) { smoothPos = desired; snapped = true; }
            else
            {
                // exponential follow, independent of frame rate
                float k = 1f - MathF.Exp(-view.stiffness * dt);
                smoothPos = Vector3.Lerp(smoothPos, desired, k);
                // never fall behind further than a little past the set distance
                var off = smoothPos - desired;
                if (off.Length() > view.distance * 0.6f) smoothPos = desired + Vector3.Normalize(off) * view.distance * 0.6f;
            }
            var camPos = PullIn(focus, smoothPos, dt);
            transform.position = camPos;
            transform.rotation = Quaternion.LookRotation(focus - camPos, Vector3.up);
        }
        else
        {
            var a = view.anchor;
            Vector3 localPos = a is null ? new Vector3(0f, 2.2f, 4f) : target.InverseTransformPoint(a.position);
            Quaternion localRot = a is null ? Quaternion.identity : Quaternion.Inverse(target.rotation) * a.rotation;
            transform.position = pos + rot * localPos;
            var look = view.mode == VehicleCameraMode.Cabin ? Quaternion.Euler(pitch, yaw, 0f) : Quaternion.identity;
            transform.rotation = rot * localRot * look;
        }
    }

    private const float ProbeRadius = 0.4f, WallGap = 0.3f, PullOutSpeed = 6f;

    /// <summary>
    /// The chase position moved in along its ray from the focus to just short of the first obstruction; it pulls in at
    /// once and eases back out when the way clears, so the view never passes through a wall.
    /// </summary>
    private Vector3 PullIn(Vector3 focus, Vector3 wanted, float dt)
    {
        var ray = wanted - focus;
        float len = ray.Length();
        if (len < 1e-3f) return wanted;
        var dir = ray / len;
        float free = len;
        if (obstructionMask != 0 && Physics.Physics.SphereCast(focus, ProbeRadius, dir, out var hit, len, obstructionMask, QueryTriggerInteraction.Ignore))
            free = MathF.Max(MathF.Min(minPullDistance, len), hit.distance - WallGap);
        clearDistance = free < clearDistance ? free : MathF.Min(free, clearDistance + PullOutSpeed * dt);
        return clearDistance >= len ? wanted : focus + dir * clearDistance;
    }

    private void Orbit(VehicleCameraView view)
    {
        bool allowed;
        try { allowed = view.orbit && (VehicleKit.IsTouch?.Invoke() ?? (Input.GetMouseButton(0) && !(UI.EventSystem.current?.IsPointerOverGameObject() ?? false))); }
        catch (Exception e) { Log.Error($"touch hook failed: {e}"); allowed = false; }
        bool dragging = false;
        if (allowed && Input.touchCount > 0)
        {
            var t = TouchIndex >= 0 ? FindTouch(TouchIndex) : Input.GetTouch(0);
            if (TouchIndex < 0) TouchIndex = t.fingerId;
            if (t.phase is Lintas.Platform.Input.TouchPhase.Moved or Lintas.Platform.Input.TouchPhase.Stationary)
            {
                yaw += t.deltaPosition.X * orbitSensitivity;
                pitch = Math.Clamp(pitch + t.deltaPosition.Y * orbitSensitivity * 0.5f, -10f, 35f);
                dragging = true;
            }
        }
        else TouchIndex = -1;
        if (!dragging)
        {
            float k = 1f - MathF.Exp(-orbitReturn * Time.deltaTime);
            yaw = Mathf.Lerp(yaw, 0f, k);
            pitch = Mathf.Lerp(pitch, 0f, k);
        }
        yaw = Math.Clamp(yaw, view.mode == VehicleCameraMode.Cabin ? -100f : -180f, view.mode == VehicleCameraMode.Cabin ? 100f : 180f);
    }

    private static Lintas.Platform.Input.Touch FindTouch(int finger)
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.fingerId == finger) return t;
        }
        return default;
    }
}
