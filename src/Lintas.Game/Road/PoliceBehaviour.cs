using Lintas.Game.Traffic;
using Lintas.Platform.Animation;

namespace Lintas.Game.Road;

/// <summary>
/// The officer of the fine scene: walks toward <see cref="target"/> by at most <see cref="speed"/> units a
/// frame, looking where he goes, and stands once he is there.
/// </summary>
public sealed class PoliceBehaviour : MonoBehaviour
{
    /// <summary>The officer's clips by index: 0 stand, 1 walk.</summary>
    public static readonly string[] Clips = ["Stand", "Walk"];

    public Animator? anim;
    public Waypoint? target;
    public float speed = 2f;
    public bool canMove;
    public Vector3 targetRotation;

    protected override void OnEnable()
    {
        canMove = true;
        Play(1);
    }

    protected override void Update()
    {
        if (!canMove || !target) return;
        var t = transform;
        var goal = target!.transform.position;
        t.position = Vector3.MoveTowards(t.position, goal, speed);
        targetRotation = new Vector3(goal.X, t.position.Y, goal.Z);
        var look = targetRotation - t.position;
        if (look.sqrMagnitude > 1e-8f) t.rotation = Quaternion.LookRotation(look, Vector3.UnitY);
        if (Vector3.Distance(t.position, goal) < 0.1f)
        {
            Play(0);
            canMove = false;
        }
    }

    private void Play(int clip)
    {
        if (anim && anim!.HasState(Clips[clip])) anim.Play(Clips[clip], 0, 0f);
    }
}
