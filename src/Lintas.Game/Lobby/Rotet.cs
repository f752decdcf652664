namespace Lintas.Game.Lobby;

/// <summary>Turns its object about its own z axis at 60 degrees per second (the lobby's turntable and spinners).</summary>
public sealed class Rotet : MonoBehaviour
{
    public const float DegreesPerSecond = 60f;

    protected override void Update() => transform.Rotate(0f, 0f, DegreesPerSecond * Time.deltaTime);
}
