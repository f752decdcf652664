namespace Lintas.Game.Traffic;

/// <summary>Spins its object about its local z axis at 50 degrees a second.</summary>
public sealed class wheelRotate : MonoBehaviour
{
    public const float DegreesPerSecond = 50f;

    protected override void Update() => transform.Rotate(0f, 0f, Time.deltaTime * DegreesPerSecond);
}
