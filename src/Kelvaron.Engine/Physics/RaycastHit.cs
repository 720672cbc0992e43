using System.Numerics;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Physics;

/// <summary>
/// The nearest body a ray met: <see cref="Fraction"/> runs from 0 at the ray's start to 1 at its end.
/// A ray that starts inside a body hits it at fraction 0 with a zero normal.
/// </summary>
public readonly record struct RaycastHit(Entity Entity, Vector3 Position, Vector3 SurfaceNormal, float Fraction);
