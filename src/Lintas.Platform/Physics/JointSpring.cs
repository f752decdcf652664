namespace Lintas.Platform.Physics;

/// <summary>Suspension spring of a wheel.</summary>
public struct JointSpring
{
    /// <summary>Spring rate in N/m.</summary>
    public float spring;
    /// <summary>Damping in N·s/m.</summary>
    public float damper;
    /// <summary>Rest point along the travel where the spring pushes with zero force: 1 = fully extended, 0 = fully compressed.</summary>
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
