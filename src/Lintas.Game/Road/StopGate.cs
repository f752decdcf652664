using Lintas.Platform.Physics;

namespace Lintas.Game.Road;

/// <summary>
/// A barrier across a lane that opens for any vehicle waiting in front of it after a random
/// <see cref="closeDurationMin"/>..<see cref="closeDurationMax"/> seconds and closes behind it. It senses with
/// rays from <see cref="pivot"/> every physics step: one backward ray while closed, two downward rays while
/// open (A tilted by <see cref="openRayDegree1"/> about the pivot's right axis, B by
/// <see cref="openRayDegree2"/> about its forward axis). A hit on A with B clear means the vehicle is
/// through; nothing is sensed while a vehicle is being served.
/// </summary>
public class StopGate : MonoBehaviour
{
    public GameObject? gate;
    public Transform? pivot;
    public int vehicleLayers = ~0;
    public float closeDurationMin = 3f, closeDurationMax = 5f;
    public float closeRayLength = 5f;
    public float openRayLength = 10f;
    public float openRayDegree1 = 45f;
    public float openRayDegree2 = 0f;
    public bool isOpen;
    public bool isProcess;
    public bool hasPassed;
    public Vector3 closePos, openPos;

    protected override void Start()
    {
        if (gate) closePos = gate!.transform.position;
        openPos = closePos + new Vector3(0f, 5f, 0f);
    }

    protected override void FixedUpdate()
    {
        if (isProcess || !pivot) return;
        var p = pivot!;
        var o = p.position;
        if (!isOpen)
        {
            if (Physics.Raycast(o, p.TransformDirection(new Vector3(0f, 0f, -1f)), out var hit, closeRayLength, vehicleLayers, QueryTriggerInteraction.Ignore))
                ProcessGate(hit);
            return;
        }
        hasPassed = false;
        var d = p.TransformDirection(new Vector3(0f, -1f, 0f));
        var dirA = Quaternion.CreateFromAxisAngle(p.right, openRayDegree1 * Mathf.Deg2Rad) * d;
        var dirB = Quaternion.CreateFromAxisAngle(p.forward, openRayDegree2 * Mathf.Deg2Rad) * d;
        bool a = Physics.Raycast(o, dirA, out var hitA, openRayLength, vehicleLayers, QueryTriggerInteraction.Ignore);
        if (!a) CheckingGate();
        else if (!Physics.Raycast(o, dirB, out _, openRayLength, vehicleLayers, QueryTriggerInteraction.Ignore)) ClosingGate(hitA);
        if (hasPassed) CloseGate();
    }

    public virtual void ClosingGate(RaycastHit hit) => hasPassed = true;

    public virtual void ProcessGate(RaycastHit hit)
    {
        isProcess = true;
        Invoke(nameof(OpenGate), Random.Range(closeDurationMin, closeDurationMax));
    }

    public virtual void CheckingGate() { }

    public virtual void OpenGate()
    {
        isOpen = true;
        isProcess = false;
        if (gate) gate!.transform.position = openPos;
    }

    public virtual void CloseGate()
    {
        isOpen = false;
        isProcess = false;
        if (gate) gate!.transform.position = closePos;
    }

    /// <summary>The layer of the body a ray struck (its rigidbody's object, else the collider's).</summary>
    protected static int LayerOf(RaycastHit hit)
    {
        var rb = hit.rigidbody;
        return rb is not null ? rb.gameObject.layer : hit.collider is { } c ? c.gameObject.layer : -1;
    }
}
