using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Platform.Audio;
using Lintas.Platform.Physics;

namespace Lintas.Game.Road;

/// <summary>
/// One of a pair of red-light fine detectors. The entry detector raises <see cref="GameManager.masukTilangArea"/>
/// when a body tagged "TrafficLamp" enters it, and clears it again only when it is disabled; the exit detector
/// fines the bus when such a body leaves it while the flag is set: the bus is stopped, the whistle blows, and
/// 3 s later the bus stands on <see cref="tilangSpot"/> and the fine process starts.
/// </summary>
public sealed class TilangDetector : PlayerDetector
{
    public const string LampTag = "TrafficLamp";
    public const float WhistleToFine = 3f;

    public bool isEnter;
    public Transform? tilangSpot;
    public Vector3 forward;
    public bool canChangeStatus;

    protected override void Start()
    {
        if (tilangSpot) forward = tilangSpot!.TransformDirection(new Vector3(0f, 1f, 0f));
    }

    protected override void OnDisable()
    {
        if (!canChangeStatus) return;
        GameManager.masukTilangArea = false;
        canChangeStatus = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isEnter) return;
        base.OnTriggerEnter(other);
        if (!other.CompareTag(LampTag)) return;
        canChangeStatus = true;
        GameManager.masukTilangArea = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isEnter) return;
        base.OnTriggerExit(other);
        if (!other.CompareTag(LampTag) || !GameManager.masukTilangArea) return;
        var v = BusElementAssistant.Vehicle;
        if (v) v!.Hold();
        SoundLibrary.Current.Play("Police_Peluit");
        CancelInvoke(nameof(Tilang));
        Invoke(nameof(Tilang), WhistleToFine);
    }

    /// <summary>Puts the bus on the fine spot, facing along the road there.</summary>
    public void SetPlayerVehicle()
    {
        var v = BusElementAssistant.Vehicle;
        if (!v || !tilangSpot) return;
        var rotation = forward.sqrMagnitude > 1e-8f ? Quaternion.LookRotation(forward, Vector3.UnitY) : v!.transform.rotation;
        var body = v!.body;
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.position = tilangSpot!.position;
            body.rotation = rotation;
        }
        v.transform.SetPositionAndRotation(tilangSpot!.position, rotation);
    }

    public void Tilang()
    {
        SetPlayerVehicle();
        GameManager.StartTilang();
    }
}
