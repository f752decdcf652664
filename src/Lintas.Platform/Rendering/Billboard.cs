using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>Turns its object to face the main camera every LateUpdate (signs, glows, tree cards).</summary>
public sealed class Billboard : Behaviour
{
    /// <summary>Turn only about the world up axis, keeping the object upright (trees, people cards).</summary>
    public bool lockUpright { get; set; }

    protected internal override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var camRot = cam.transform.rotation;
        if (lockUpright)
        {
            var d = transform.position - cam.transform.position;
            d.Y = 0f;
            if (d.LengthSquared() < 1e-8f) return;
            transform.rotation = Quaternion.LookRotation(d, Vector3.up);
        }
        else transform.rotation = camRot;
    }
}
