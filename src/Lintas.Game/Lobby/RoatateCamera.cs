using Lintas.Platform.Input;

namespace Lintas.Game.Lobby;

/// <summary>Turns its object with the pointer's movement ("Mouse X", "Mouse Y"), <see cref="senstivity"/> degrees per unit.</summary>
public sealed class RoatateCamera : MonoBehaviour
{
    public float senstivity = 5f;

    protected override void Update()
    {
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X - Input.GetAxis("Mouse Y") * senstivity, e.Y + Input.GetAxis("Mouse X") * senstivity, e.Z);
    }
}
