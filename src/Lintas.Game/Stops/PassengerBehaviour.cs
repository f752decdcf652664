using Lintas.Game.Core;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Stops;

/// <summary>
/// A pooled passenger figure: waits at a bus stop, walks to the open door when invited, queues behind whoever
/// its obstacle ray meets, climbs the bus's stair waypoints, takes a random free seat and rides until the drop-off
/// at a terminal sends it down the steps to the terminal's gathering point, where it goes back to the pool.
/// One who reaches the end of the boarding chain after the last seat was taken walks back out and stands at the stop.
/// </summary>
public sealed class PassengerBehaviour : MonoBehaviour, IBusPassenger
{
    public const string DefaultLayer = "Default";
    public const string SeatedLayer = "Passenger";
    /// <summary>Distance at which a waypoint counts as reached.</summary>
    public const float ReachDistance = 0.1f;
    public const int ClimbAnimation = 2;
    public const int SeatedAnimation = 3;

    public PassengerWaypoint? target;
    public NPCAnimation? anim;
    public Collider? col;
    /// <summary>May refuse to board; drawn when spawned at a stop.</summary>
    public bool isRandom;
    public bool isWalk;
    public bool canWalk = true;
    public bool isDrop;
    public Vector3 targetRotation;
    public float walkSpeed = 1.4f;
    public float stairSpeed = 0.9f;
    public float speed;
    public MeshRenderer[] renderer = Array.Empty<MeshRenderer>();
    /// <summary>Clothing variants; one is put on each time the figure comes out of the pool.</summary>
    public Material[] mat = Array.Empty<Material>();
    public Transform? rayPos;
    public float tightRayLength = 0.7f;
    public LayerMask npcMask = 1;

    /// <summary>The stop whose last group this passenger belongs to; cleared when it goes back to the pool.</summary>
    [NonSerialized] internal HalteBehaviour? stop;

    // where a passenger who found no seat goes back to stand
    private Vector3 standPosition;
    private Quaternion standRotation = Quaternion.Identity;
    private bool returning;
    private bool subscribed;
    private Action? recycle;

    protected override void Awake()
    {
        col ??= GetComponentInChildren<Collider>(true);
        anim ??= GetComponentInChildren<NPCAnimation>(true);
        recycle = RecyclePassenger;
    }

    protected override void OnEnable()
    {
        if (mat.Length > 0)
        {
            var m = mat[Random.Cosmetic.Range(0, mat.Length)];
            foreach (var r in renderer) if (r) r.sharedMaterial = m;
        }
        SetLayer(DefaultLayer);
        if (col) col!.enabled = false;
        isWalk = false;
        isDrop = false;
        canWalk = true;
        returning = false;
        target = null;
        if (anim)
        {
            if (anim!.anim) anim.anim!.speed = Random.Cosmetic.Range(0.8f, 1f);
            anim.SetWalk(false);
            anim.Play(anim.defaultClip);
        }
    }

    protected override void OnDisable()
    {
        stop = null;
        if (!subscribed) return;
        UIManager.OnContinue -= recycle;
        subscribed = false;
    }

    /// <summary>Sets the idle animation this figure shows while it waits, from now on.</summary>
    public void SetIdle(int index)
    {
        if (!anim) return;
        anim!.defaultClip = index;
        anim.Play(index);
    }

    /// <summary>Invited by the stop's door event: starts for the door, unless this passenger refuses (3 in 10 of those who may).</summary>
    public void GetOnBus()
    {
        isDrop = false;
        isWalk = true;
        returning = false;
        if (isRandom && Random.Range(0, 100) < 30)
        {
            isWalk = false;
            SetWalk(false);
            return;
        }
        standPosition = transform.position;
        standRotation = transform.rotation;
        if (col) col!.enabled = true;
        target = BusElementAssistant.Stair(0) as PassengerWaypoint;
        speed = walkSpeed;
        SetWalk(true);
        if (target is null) { isWalk = false; SetWalk(false); }
    }

    /// <summary>Starts down the steps towards the terminal's gathering point; still walking when the result closes, it goes back to the pool then.</summary>
    public void GetOffBus()
    {
        target = BusElementAssistant.Stair(2) as PassengerWaypoint;
        SetLayer(DefaultLayer);
        isDrop = true;
        returning = false;
        speed = stairSpeed;
        isWalk = true;
        canWalk = true;
        SetWalk(true);
        if (!subscribed)
        {
            UIManager.OnContinue += recycle;
            subscribed = true;
        }
        if (target is null) RecyclePassenger();
    }

    /// <summary>Takes a random free seat at once; with none left, a boarding passenger walks back out and a restored one goes back to the pool.</summary>
    public void SitOnBus()
    {
        var seat = BusElementAssistant.Chair();
        if (seat is null)
        {
            if (IsOnBus && target is not null) WalkBackOut();
            else
            {
                Log.Info($"Passenger {name}: no free seat; back to the pool");
                RecyclePassenger();
            }
            return;
        }
        transform.position = seat.position;
        SetAnimation(SeatedAnimation);
        transform.rotation = LookAlong(seat.forward);
        transform.SetParent(seat, true);
        if (col) col!.enabled = false;
        SetLayer(SeatedLayer);
    }

    public void RecyclePassenger()
    {
        isWalk = false;
        if (!gameObject.activeSelf) return;
        this.Recycle();
    }

    /// <summary>True while this figure hangs under the player's bus (climbing, seated or climbing out).</summary>
    public bool IsOnBus
    {
        get
        {
            var bus = BusElementAssistant._Instance;
            if (!bus) return false;
            var root = bus!.transform.root;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (ReferenceEquals(t, root)) return true;
            return false;
        }
    }

    protected override void Update()
    {
        if (!isWalk) return;
        if (!canWalk) { SetWalk(false); return; }
        var t = target;
        if (returning && t is null) { WalkToStand(); return; }
        if (!t) { isWalk = false; SetWalk(false); return; }

        var tp = t!.transform.position;
        var pos = Vector3.MoveTowards(transform.position, tp, speed * Time.deltaTime);
        transform.position = pos;
        targetRotation = new Vector3(tp.X, pos.Y, tp.Z);
        Face(targetRotation);

        if (!(isDrop || IsAttachedToBusRoot || (BusElementAssistant.ChairAvailable && BusElementAssistant.DoorOpen)))
        {
            isWalk = false;
            SetWalk(false);
            return;
        }

        if (Vector3.Distance(pos, tp) < ReachDistance) Arrive(t);
        else if (speed == walkSpeed) SetWalk(true);
    }

    private void Arrive(PassengerWaypoint t)
    {
        if (isDrop)
        {
            if (t.previousTarget.Count > 0) { target = t.Prev as PassengerWaypoint; return; }
            SetWalk(true);
            speed = walkSpeed;
            if (returning)
            {
                // back on the kerb: off the bus and to the spot it waited at
                transform.SetParent(null, true);
                target = null;
                return;
            }
            var gathering = GameManager.terminal;
            if (ReferenceEquals(t, gathering) || !gathering) RecyclePassenger();
            else target = gathering;
            return;
        }
        if (t.nextTargets.Count == 0)
        {
            isWalk = false;
            SetWalk(false);
            SitOnBus();
            return;
        }
        SetAnimation(ClimbAnimation);
        target = t.Next as PassengerWaypoint;
        speed = stairSpeed;
        var bus = BusElementAssistant._Instance;
        if (bus) transform.SetParent(bus!.transform.root, true);
    }

    private void WalkBackOut()
    {
        returning = true;
        isDrop = true;
        isWalk = true;
        canWalk = true;
        speed = stairSpeed;
        target = target!.previousTarget.Count > 0 ? target.Prev as PassengerWaypoint : target;
        SetWalk(true);
    }

    private void WalkToStand()
    {
        var pos = Vector3.MoveTowards(transform.position, standPosition, speed * Time.deltaTime);
        transform.position = pos;
        if (Vector3.Distance(pos, standPosition) < ReachDistance)
        {
            isWalk = false;
            isDrop = false;
            returning = false;
            transform.rotation = standRotation;
            if (col) col!.enabled = false;
            SetWalk(false);
            if (anim) anim!.Play(anim.defaultClip);
            return;
        }
        Face(new Vector3(standPosition.X, pos.Y, standPosition.Z));
    }

    // only a passenger walking to the bus looks ahead; one leaving walks through whoever is in the way
    protected override void FixedUpdate()
    {
        if (!isWalk || isDrop) return;
        var origin = rayPos ? rayPos!.position : transform.position + new Vector3(0f, 1.1f, 0f);
        bool blocked = Physics.Raycast(origin, transform.forward, out var hit, tightRayLength, npcMask, QueryTriggerInteraction.Collide)
            && !ReferenceEquals(hit.collider, col) && !IsBehind(hit.collider);
        canWalk = !blocked;
        SetWalk(!blocked);
    }

    // Two passengers closing on the door from different spots see each other at once; the one farther from the
    // door gives way, so they never wait for each other for ever.
    private bool IsBehind(Collider? other)
    {
        if (other is null || target is null) return false;
        var p = other.GetComponent<PassengerBehaviour>();
        if (p is null || !p.isWalk || p.isDrop) return false;
        var goal = target.transform.position;
        float theirs = Vector3.DistanceSquared(p.transform.position, goal), mine = Vector3.DistanceSquared(transform.position, goal);
        // level with each other (spots either side of the door): the older figure goes first
        return theirs > mine || (theirs == mine && p.GetInstanceID() > GetInstanceID());
    }

    private bool IsAttachedToBusRoot
    {
        get
        {
            var bus = BusElementAssistant._Instance;
            return bus && ReferenceEquals(transform.parent, bus!.transform.root);
        }
    }

    private void Face(Vector3 point)
    {
        var d = point - transform.position;
        if (d.X * d.X + d.Z * d.Z > 1e-6f) transform.LookAt(point);
    }

    private static Quaternion LookAlong(Vector3 forward)
    {
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-8f ? Quaternion.LookRotation(Vector3.Normalize(forward)) : Quaternion.Identity;
    }

    private void SetWalk(bool b)
    {
        if (anim) anim!.SetWalk(b);
    }

    private void SetAnimation(int index)
    {
        if (anim) anim!.Play(index);
    }

    private void SetLayer(string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0) return;
        gameObject.layer = layer;
        if (col) col!.gameObject.layer = layer;
    }
}
