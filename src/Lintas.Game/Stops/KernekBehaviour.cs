using Lintas.Game.Core;

namespace Lintas.Game.Stops;

/// <summary>
/// The conductor: steps down to the foot of the steps while the door is open and climbs back to his post when it
/// closes, along his own waypoint chain at the door (back links lead down, forward links up).
/// </summary>
public sealed class KernekBehaviour : MonoBehaviour
{
    public const int WalkAnimation = 1;
    public const int DownAnimation = 3;
    public const int PostAnimation = 4;

    public NPCAnimation? anim;
    public PassengerWaypoint? targetWaypoint;
    /// <summary>First waypoint of the way out and down the steps.</summary>
    public PassengerWaypoint? stairWaypoint;
    /// <summary>First waypoint of the way back up.</summary>
    public PassengerWaypoint? doorWaypoint;
    public float speed = 2f;
    public bool canMove;
    public bool isDown;
    public Vector3 targetRotation;

    private BusElementAssistant.OnFuelEmptyEventHandler? down, up;

    protected override void Awake()
    {
        down = SetKernekTurun;
        up = SetKernekNaik;
    }

    protected override void OnEnable()
    {
        BusElementAssistant.OnBusDoorOpen += down;
        BusElementAssistant.OnBusDoorClose += up;
    }

    protected override void OnDisable()
    {
        BusElementAssistant.OnBusDoorOpen -= down;
        BusElementAssistant.OnBusDoorClose -= up;
    }

    public void SetKernekTurun() => Walk(true, stairWaypoint);

    public void SetKernekNaik() => Walk(false, doorWaypoint);

    public void StopMoving() => canMove = false;

    private void Walk(bool goingDown, PassengerWaypoint? first)
    {
        canMove = true;
        isDown = goingDown;
        targetWaypoint = first;
        if (anim) anim!.Play(WalkAnimation);
    }

    protected override void Update()
    {
        if (!canMove) return;
        var t = targetWaypoint;
        if (!t) { canMove = false; return; }
        var tp = t!.transform.position;
        var pos = Vector3.MoveTowards(transform.position, tp, speed * Time.deltaTime);
        transform.position = pos;
        targetRotation = new Vector3(tp.X, pos.Y, tp.Z);
        var d = targetRotation - pos;
        if (d.X * d.X + d.Z * d.Z > 1e-6f) transform.LookAt(targetRotation);
        if (Vector3.Distance(pos, tp) >= PassengerBehaviour.ReachDistance) return;
        if (isDown)
        {
            if (t.previousTarget.Count == 0) End(DownAnimation, t);
            else targetWaypoint = t.Prev as PassengerWaypoint;
        }
        else
        {
            if (t.nextTargets.Count == 0) End(PostAnimation, t);
            else targetWaypoint = t.Next as PassengerWaypoint;
        }
    }

    // he settles into the stance of the waypoint he ends on: facing the queue below, or forward at his post
    private void End(int animation, PassengerWaypoint at)
    {
        canMove = false;
        transform.rotation = at.transform.rotation;
        if (anim) anim!.Play(animation);
    }
}
