using Lintas.Platform.Core;
using Lintas.Platform.Physics;

namespace Lintas.Platform.Vehicles;

/// <summary>
/// A trigger volume (needs a trigger collider on the same object) that slows AI vehicles to
/// <see cref="targetSpeed"/> km/h while they are inside; 0 makes them brake fully and stand. Switch a zone off by
/// disabling this component or its object: the vehicles inside are told they left, which a disabled collider alone
/// would not do.
/// </summary>
public class BrakeZone : Behaviour
{
    /// <summary>Speed limit inside the zone in km/h (0: stop).</summary>
    public float targetSpeed = 20f;

    [NotCopied] private readonly List<AiCarController> inside = new(4);
    [NotCopied] private Collider? volume;

    /// <summary>The zone's trigger collider, or null when it has none.</summary>
    public Collider? Volume => volume ??= GetComponent<Collider>();

    protected internal override void Awake()
    {
        volume = GetComponent<Collider>();
        if (volume is null) Log.Warn($"BrakeZone on {name} has no collider; no vehicle will notice it");
        else if (!volume.isTrigger) Log.Warn($"BrakeZone on {name}: its collider is not a trigger");
    }

    internal void Entered(AiCarController car)
    {
        if (!inside.Contains(car)) inside.Add(car);
    }

    internal void Left(AiCarController car) => inside.Remove(car);

    protected internal override void OnDisable()
    {
        var v = Volume;
        for (int i = inside.Count - 1; i >= 0; i--)
        {
            var car = inside[i];
            if (car is null || car.isDestroyed || v is null) continue;
            car.ZoneGone(this, v);
        }
        inside.Clear();
    }
}
