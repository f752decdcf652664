/*
 * Input values stay in fields until changed, and every Update turns them into steering, motor and
 * brake settings on the wheels that Start collected. A wheel's axle is told only by the sign of
 * its local Z, so each wheel's position relative to its direct parent decides its role.
 */
using Lintas.Platform.Physics;

namespace Lintas.Game.Traffic;

/// <summary>
/// A wheel-physics car driven by externally set inputs (controls call the setters): front wheels steer, the
/// driven axle takes <see cref="maxTorque"/> × the vertical input, the rear wheels brake on the handbrake.
/// </summary>
public sealed class WheelDrive : MonoBehaviour
{
    public float maxAngle = 30f;
    public float maxTorque = 300f;
    public float brakeTorque = 30000f;
    public GameObject? wheelShape;
    public float criticalSpeed = 5f;
    public int stepsBelow = 5;
    public int stepsAbove = 1;
    public DriveType driveType = DriveType.RearWheelDrive;
    [NotCopied] public WheelCollider[] m_Wheels = [];
    public float horizontalInput;
    public float verticalInput;
    public bool braking;

    public float Horizontal => horizontalInput;
    public float Vertical => verticalInput;

    /// <summary>
    /// Clamping here keeps steering within maxAngle either way; writing the field directly bypasses
    /// it.
    /// </summary>
    public void SetHorizontalInput(float value) => horizontalInput = Math.Clamp(value, -1f, 1f);
    public void SetVerticalInput(float value) => verticalInput = Math.Clamp(value, -1f, 1f);
    public void HandBrake(bool b) => braking = b;

    protected override void Start()
    {
        m_Wheels = GetComponentsInChildren<WheelCollider>();
        if (wheelShape is null || !wheelShape) return;
        foreach (var w in m_Wheels)
        {
            var shape = Object.Instantiate(wheelShape!, w.transform.position, w.transform.rotation, w.transform);
            // Update poses child 0, so the shape must come before any children the wheel already
            // has.
            shape.transform.SetSiblingIndex(0);
        }
    }

    protected override void Update()
    {
        var wheels = m_Wheels;
        if (wheels.Length == 0) return;
        wheels[0].ConfigureVehicleSubsteps(criticalSpeed, stepsBelow, stepsAbove);
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            float z = w.transform.localPosition.Z;
            // With maxAngle 30, an input of -0.5 gives -15 degrees.
            if (z > 0f) w.steerAngle = maxAngle * horizontalInput;
            if (z < 0f)
            {
                // Written every frame, so releasing the handbrake clears the torque.
                w.brakeTorque = braking ? brakeTorque : 0f;
                if (driveType != DriveType.FrontWheelDrive) w.motorTorque = maxTorque * verticalInput;
            }
            // A wheel at exactly Z 0 counts as front for drive, but neither steers nor brakes.
            if (z >= 0f && driveType != DriveType.RearWheelDrive) w.motorTorque = maxTorque * verticalInput;
            if (wheelShape is not null && w.transform.childCount > 0)
            {
                // The shape follows the simulated wheel pose, while the collider's own transform
                // stays put.
                w.GetWorldPose(out var p, out var q);
                w.transform.GetChild(0).SetPositionAndRotation(p, q);
            }
        }
    }
}
