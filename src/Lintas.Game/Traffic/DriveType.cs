namespace Lintas.Game.Traffic;

/// <summary>Which axle of a wheel-physics car receives motor torque.</summary>
public enum DriveType
{
    RearWheelDrive = 0,
    FrontWheelDrive = 1,
    AllWheelDrive = 2,
}
