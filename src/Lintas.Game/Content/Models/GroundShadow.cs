using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// Keeps a model's blob shadow on the ground under it: each frame a ray down from above the model finds the
/// road or terrain (vehicles and triggers are not ground), and the shadow lies flat on it, turned with the
/// model's heading only. Hidden while nothing is under the model (a bus in the air, a model not yet placed).
/// </summary>
public sealed class GroundShadow : MonoBehaviour
{
    private const float Lift = 0.03f, From = 1.5f, Reach = 4f;
    private static int notGround = int.MinValue;
    private MeshRenderer? shown;

    private static int NotGround
    {
        get
        {
            if (notGround == int.MinValue)
            {
                int mask = 0;
                foreach (var name in (ReadOnlySpan<string>)["Player", "Vehicle"])
                {
                    int layer = LayerMask.NameToLayer(name);
                    if (layer >= 0) mask |= 1 << layer;
                }
                notGround = mask;
            }
            return notGround;
        }
    }

    protected override void Awake() => shown = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        var owner = transform.parent;
        if (owner is null || shown is null) return;
        var at = owner.position;
        bool hit = Platform.Physics.Physics.Raycast(at + new Vector3(0f, From, 0f), -Vector3.UnitY, out var ground, Reach, ~NotGround, QueryTriggerInteraction.Ignore);
        if (shown.enabled != hit) shown.enabled = hit;
        if (!hit) return;
        var forward = owner.forward;
        forward.Y = 0f;
        var heading = forward.LengthSquared() > 1e-6f ? Quaternion.LookRotation(Vector3.Normalize(forward), Vector3.UnitY) : Quaternion.Identity;
        transform.SetPositionAndRotation(ground.point + new Vector3(0f, Lift, 0f), heading);
    }
}
