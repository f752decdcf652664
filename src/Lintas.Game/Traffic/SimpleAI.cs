using Lintas.Platform.Physics;

namespace Lintas.Game.Traffic;

/// <summary>
/// A kinematic car that glides along the waypoint graph without physics forces: four short rays brake it to a
/// halt (quickly) and a clear road lets it speed up again (slowly); once the player bus has hit it, it stands.
/// It lives 20 seconds from each activation, or until the end of its route.
/// </summary>
public sealed class SimpleAI : MonoBehaviour, IWaypointFollower
{
    public const float LifeTime = 20f;
    /// <summary>Height of the ray origin above the car's position, m: above a bus's wheels, where its body starts.</summary>
    public const float RayHeight = 0.8f;

    public Waypoint? waypoint;
    public float speed;
    /// <summary>Not read.</summary>
    public float targetSpeed;
    public float maxSpeed = 25f;
    public float angularSpeed = 8f;
    public float waypointArriveDistance = 5f;
    /// <summary>Not read.</summary>
    public bool limitSpeed;
    /// <summary>Not read.</summary>
    public Vector3 relativePos;
    public Vector3 targetPos;
    public Quaternion targetRot = Quaternion.Identity;
    /// <summary>Not read.</summary>
    public bool canOvertake;
    public bool nearPlayer;
    public bool canMove = true;
    public bool isDamage;
    public LayerMask obstacleLayer = LayerMask.Everything;
    public int wideRayLength = 5;
    public int tightRayLength = 8;
    /// <summary>Not read.</summary>
    public int sideRayLength = 1;

    [NotCopied] private Rigidbody? ownBody;

    protected override void OnEnable()
    {
        isDamage = false;
        ownBody ??= GetComponent<Rigidbody>();
        StartRecycle(LifeTime);
    }

    public void StartRecycle(float d)
    {
        CancelInvoke(nameof(SelfRecycle));
        Invoke(nameof(SelfRecycle), d);
    }

    public void CancelRecycle() => CancelInvoke(nameof(SelfRecycle));

    public void SetNearPlayer(bool b) => nearPlayer = b;

    public void SetWaypoint(Waypoint wp) => waypoint = wp;

    /// <summary>Reports back to the population and returns to the pool (a hand-placed car is destroyed).</summary>
    public void SelfRecycle()
    {
        AIManager.OnRecycle();
        ObjectPool.Recycle(this);
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (Blocked()) speed = Mathf.Lerp(speed, 0f, dt * 2.5f);
        else
        {
            canMove = true;
            speed = Mathf.Lerp(speed, maxSpeed, dt * 0.2f);
        }
        if (!canMove || isDamage) return;
        var node = waypoint;
        if (node is null || !node) return;

        var t = transform;
        var to = node.transform.position - t.position;
        if (to.LengthSquared() > 1e-8f) targetRot = Quaternion.LookRotation(to);
        t.rotation = Quaternion.RotateTowards(t.rotation, targetRot, dt * angularSpeed);
        targetPos = t.position + t.forward;
        t.position = Vector3.MoveTowards(t.position, targetPos, dt * speed * 0.5f);

        if (Vector3.Distance(t.position, node.transform.position) < waypointArriveDistance)
        {
            angularSpeed = node.targetAngularSpeed;
            if (node.nextTargets.Count == 0)
            {
                // the end of a route: back to the pool at once, not counted
                CancelRecycle();
                ObjectPool.Recycle(this);
                return;
            }
            waypoint = node.Next;
        }
    }

    private bool Blocked()
    {
        var t = transform;
        var origin = (t.parent is null ? t.position : t.parent.TransformPoint(t.localPosition)) + new Vector3(0f, RayHeight, 0f);
        var fwd = t.forward;
        var up = t.up;
        return Ray(origin, fwd, up, 25f, wideRayLength) || Ray(origin, fwd, up, -25f, wideRayLength)
            || Ray(origin, fwd, up, 7f, tightRayLength) || Ray(origin, fwd, up, -7f, tightRayLength);
    }

    private bool Ray(Vector3 origin, Vector3 fwd, Vector3 up, float angle, int length)
    {
        if (length <= 0) return false;
        var dir = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, angle * Mathf.Deg2Rad));
        return Physics.Raycast(origin, dir, out _, length, obstacleLayer, QueryTriggerInteraction.UseGlobal, ownBody);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider;
        if (other is null) return;
        var rb = other.attachedRigidbody;
        if (other.CompareTag("Player") || (rb is not null && rb.CompareTag("Player"))) isDamage = true;
    }
}
