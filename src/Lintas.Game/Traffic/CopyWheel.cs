namespace Lintas.Game.Traffic;

/// <summary>Follows a wheel's height and spin (not its steering): own x and z, the wheel's height, the wheel's local x angle.</summary>
public sealed class CopyWheel : MonoBehaviour
{
    public Transform? wheel;
    public Quaternion targetRot = Quaternion.Identity;
    public Vector3 rotEuler;

    protected override void Update()
    {
        var w = wheel;
        if (w is null || !w) return;
        var t = transform;
        var p = t.position;
        t.position = new Vector3(p.X, w.position.Y, p.Z);
        rotEuler = new Vector3(w.localRotation.eulerAngles.X, 0f, 0f);
        targetRot = Quaternion.Euler(rotEuler.X, 0f, 0f);
        t.localRotation = targetRot;
    }
}
