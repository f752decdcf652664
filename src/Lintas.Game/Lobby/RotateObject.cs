namespace Lintas.Game.Lobby;

/// <summary>Turns its object about its own z axis by <see cref="speed"/> degrees every frame (a garage decoration).</summary>
public sealed class RotateObject : MonoBehaviour
{
    public float speed = 0.5f;

    protected override void Update() => transform.Rotate(0f, 0f, speed);
}
