namespace Lintas.Game.Traffic;

/// <summary>Spins a visible wheel of a <see cref="SimpleAI"/> car by its speed times <see cref="rotation"/> degrees a frame.</summary>
public sealed class AIWheel : MonoBehaviour
{
    public SimpleAI? ai;
    /// <summary>Degrees per frame and per unit of the car's speed, about the wheel's own axes.</summary>
    public Vector3 rotation = new(4f, 0f, 0f);

    protected override void Awake() => ai ??= GetComponentInParent<SimpleAI>();

    protected override void Update()
    {
        var car = ai;
        if (car is null || !car.canMove) return;
        transform.Rotate(rotation * car.speed);
    }
}
