namespace Kelvaron.Engine.Physics;

/// <summary>How a body takes part in the simulation. The numbering is stored in content and must not change.</summary>
public enum PhysicsMotionType
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}
