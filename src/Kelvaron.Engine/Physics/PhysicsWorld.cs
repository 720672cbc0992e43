using System.Numerics;
using System.Runtime.InteropServices;
using JitterWorld = Jitter2.World;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Physics;

/// <summary>
/// Owns the Jitter world and keeps one body per entity in step with plain descriptions. A frame's work is
/// <see cref="BeginSync"/>, <see cref="SetBody"/> for every body that should exist, <see cref="EndSync"/>
/// (which removes the rest), <see cref="Step"/>, then reading states and events.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly JitterWorld _world;
    private readonly PhysicsSettings _settings;
    private readonly PhysicsContactFilter _filter;
    private readonly PhysicsGuard _guard = new();
    private readonly List<PhysicsBodyRecord> _records = new(256);
    private readonly Stack<PhysicsBodyRecord> _freeRecords = new();
    private readonly List<CollisionEvent> _collisionEvents = new(256);
    private readonly List<TriggerEvent> _triggerEvents = new(256);
    private PhysicsBodyRecord?[] _byIndex = new PhysicsBodyRecord?[256];
    private int _stamp;

    public PhysicsWorld(PhysicsSettings? settings = null)
    {
        _settings = settings ?? new PhysicsSettings();
        _world = new JitterWorld();
        _filter = new PhysicsContactFilter(this, _world);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    public PhysicsSettings Settings => _settings;

    public int BodyCount => _records.Count;

    /// <summary>Collision events of the last <see cref="Step"/>, one per pair, ordered by the pair's entities.</summary>
    public ReadOnlySpan<CollisionEvent> CollisionEvents => CollectionsMarshal.AsSpan(_collisionEvents);

    /// <summary>Trigger events of the last <see cref="Step"/>, one per pair, ordered by the pair's entities.</summary>
    public ReadOnlySpan<TriggerEvent> TriggerEvents => CollectionsMarshal.AsSpan(_triggerEvents);

    public bool Contains(Entity entity) => Find(entity) is not null;

    /// <summary>Names of the library's step stages, in the order of <see cref="LastStepStageMilliseconds"/>.</summary>
    public static readonly string[] StepStageNames = Enum.GetNames<JitterWorld.Timings>()[..(int)JitterWorld.Timings.Last];

    /// <summary>Milliseconds the library spent in each stage of the last step, for profiling.</summary>
    public ReadOnlySpan<double> LastStepStageMilliseconds => _world.DebugTimings[..(int)JitterWorld.Timings.Last];

    /// <summary>Starts a pass in which every body that should stay is named through <see cref="SetBody"/>.</summary>
    public void BeginSync()
    {
        _stamp++;
        HasSteppedSinceSync = false;
        _collisionEvents.Clear();
        _triggerEvents.Clear();
    }

    /// <summary>Whether <see cref="Step"/> advanced the world since the last <see cref="BeginSync"/>.</summary>
    public bool HasSteppedSinceSync { get; private set; }

    /// <summary>Removes every body not named since <see cref="BeginSync"/>.</summary>
    public void EndSync()
    {
        for (var i = _records.Count - 1; i >= 0; i--)
        {
            if (_records[i].SeenStamp != _stamp)
            {
                Remove(_records[i]);
            }
        }
    }

    /// <summary>
    /// Creates the entity's body or brings it up to date. A pose or velocity that differs from what the last
    /// step left is taken as written by the game and pushed in; a kinematic body whose pose was written is
    /// swept there over the next step so that it pushes what it meets.
    /// </summary>
    public void SetBody(Entity entity, in PhysicsBodyDescription description)
    {
        if (entity.Index <= 0)
        {
            throw new ArgumentException("The null entity cannot own a body.", nameof(entity));
        }

        var record = Find(entity);
        var created = record is null;
        record ??= Create(entity);
        record.SeenStamp = _stamp;

        var body = record.Body;
        var d = description;
        if (d.Rotation == default)
        {
            d.Rotation = Quaternion.Identity;
        }

        // Compared before sanitising: what the export wrote back must read as unchanged, bit for bit, because
        // placing a body by hand is costly and resets its contacts.
        var poseWritten = created || d.Position != record.SyncedPosition || d.Rotation != record.SyncedRotation;
        _guard.SanitizeState(entity, ref d, created ? Vector3.Zero : record.SyncedPosition, created ? Quaternion.Identity : record.SyncedRotation);

        if (created || d.Collider != record.Collider)
        {
            ApplyCollider(record, d.Collider);
        }

        var typeChanged = created || d.MotionType != record.MotionType;
        if (typeChanged)
        {
            body.MotionType = d.MotionType switch
            {
                PhysicsMotionType.Dynamic => MotionType.Dynamic,
                PhysicsMotionType.Kinematic => MotionType.Kinematic,
                _ => MotionType.Static,
            };
            record.MotionType = d.MotionType;
        }

        if (d.MotionType == PhysicsMotionType.Dynamic)
        {
            if (typeChanged || d.Mass != record.Mass)
            {
                var inverseInertia = new JSymmetricMatrix(d.Mass.InverseInertia.X, 0f, 0f, d.Mass.InverseInertia.Y, 0f, d.Mass.InverseInertia.Z);
                body.SetMassInertia(inverseInertia, d.Mass.InverseMass, setAsInverse: true);
                record.Mass = d.Mass;
                record.HasRotationLock = d.Mass.InverseInertia.X == 0f || d.Mass.InverseInertia.Y == 0f || d.Mass.InverseInertia.Z == 0f;
            }

            if (typeChanged || d.GravityFactor != record.GravityFactor)
            {
                body.AffectedByGravity = d.GravityFactor == 1f;
                record.GravityFactor = d.GravityFactor;
            }

            if (typeChanged || d.Damping != record.Damping)
            {
                record.Damping = d.Damping;
                record.DampingStepLength = 0f;
            }
        }

        record.HasKinematicTarget = false;
        switch (d.MotionType)
        {
            case PhysicsMotionType.Static:
                if (poseWritten)
                {
                    Place(record, d.Position, d.Rotation);
                }

                record.SyncedVelocity = default;
                break;

            case PhysicsMotionType.Kinematic:
                if (poseWritten && !typeChanged && Vector3.Distance(d.Position, record.SyncedPosition) <= _settings.KinematicTeleportDistance)
                {
                    record.HasKinematicTarget = true;
                    record.TargetPosition = d.Position;
                    record.TargetRotation = d.Rotation;
                }
                else if (poseWritten)
                {
                    Place(record, d.Position, d.Rotation);
                }

                // The velocity of a kinematic body is its own input every frame, not a result of the step.
                record.SyncedVelocity = d.Velocity;
                if (!record.HasKinematicTarget)
                {
                    SetVelocity(body, d.Velocity, d.Rotation);
                }

                break;

            default:
                if (poseWritten && !created && !typeChanged && TurnsInPlace(record, d.Position))
                {
                    // Turning a centred sphere moves neither its bounds nor its contacts, so the costly placement
                    // (bounds update, contact reset) is skipped; the step recomputes the world inertia itself.
                    body.Data.Orientation = d.Rotation.ToJitter();
                    record.SyncedRotation = d.Rotation;
                }
                else if (poseWritten)
                {
                    Place(record, d.Position, d.Rotation);
                }

                if (created || typeChanged || poseWritten || d.Velocity != record.SyncedVelocity)
                {
                    SetVelocity(body, d.Velocity, d.Rotation);
                    record.SyncedVelocity = d.Velocity;
                    Wake(body);
                }

                break;
        }
    }

    public bool RemoveBody(Entity entity)
    {
        var record = Find(entity);
        if (record is null)
        {
            return false;
        }

        Remove(record);
        return true;
    }

    /// <summary>The rotation the last step left the entity's body in, or identity for an entity without a body.</summary>
    public Quaternion RotationOf(Entity entity) => Find(entity)?.SyncedRotation ?? Quaternion.Identity;

    /// <summary>Pose and velocity the last step left the entity's body in.</summary>
    public bool TryGetState(Entity entity, out PhysicsBodyState state)
    {
        var record = Find(entity);
        if (record is null)
        {
            state = default;
            return false;
        }

        state = new PhysicsBodyState(record.MotionType, record.SyncedPosition, record.SyncedRotation, record.SyncedVelocity, record.Body.IsActive);
        return true;
    }

    /// <summary>
    /// Advances the world by <paramref name="dt"/> seconds, in equal steps no longer than
    /// <see cref="PhysicsSettings.MaxStepLength"/>, and gathers the events of all of them.
    /// </summary>
    public void Step(float dt)
    {
        _collisionEvents.Clear();
        _triggerEvents.Clear();
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        var maxStep = _settings.MaxStepLength > 0f ? _settings.MaxStepLength : 1f / 60f;
        var steps = Math.Clamp((int)MathF.Ceiling(dt / maxStep - 1e-4f), 1, Math.Max(1, _settings.MaxStepsPerFrame));
        var h = dt / steps;

        HasSteppedSinceSync = true;
        _world.Gravity = _settings.Gravity.ToJitter();
        _world.SolverIterations = (Math.Max(1, _settings.SolverIterations), Math.Max(0, _settings.RelaxationIterations));
        var solveMode = _settings.Repeatable ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular;
        if (_world.SolveMode != solveMode)
        {
            _world.SolveMode = solveMode;
        }

        var multiThreaded = _settings.MultiThreaded
            || (_settings.MultiThreadedFromBodies > 0 && _records.Count >= _settings.MultiThreadedFromBodies);
        if (multiThreaded && _settings.WorkerThreads > 0)
        {
            ResizeWorkerPool(_settings.WorkerThreads);
        }

        PrepareBodies(dt, h);
        PoolResize.EnterReadLock();
        try
        {
            for (var i = 0; i < steps; i++)
            {
                ApplyGravityFactors(h);
                _world.Step(h, multiThreaded);
                EnforceRotationLocks();
                FindKinematicTriggerOverlaps();
            }
        }
        finally
        {
            PoolResize.ExitReadLock();
        }

        CollectState();
        CollectEvents();
    }

    public void Dispose() => _world.Dispose();

    // The library's worker pool is one for the process. Resizing it joins its workers, and every step of any
    // world on one thread pauses them as it ends, which can leave the join waiting for ever; so a resize waits
    // until no world is stepping, and no world steps during one.
    private static readonly ReaderWriterLockSlim PoolResize = new();

    private static void ResizeWorkerPool(int threads)
    {
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        if (pool.ThreadCount == threads)
        {
            return;
        }

        PoolResize.EnterWriteLock();
        try
        {
            pool.ChangeThreadCount(threads);
        }
        finally
        {
            PoolResize.ExitWriteLock();
        }
    }

    internal PhysicsBodyRecord? RecordOf(RigidBodyShape shape) =>
        shape.RigidBody?.Tag is Entity entity ? Find(entity) : null;

    private PhysicsBodyRecord? Find(Entity entity)
    {
        var index = entity.Index;
        if ((uint)index >= (uint)_byIndex.Length)
        {
            return null;
        }

        var record = _byIndex[index];
        return record is not null && record.Entity == entity ? record : null;
    }

    private PhysicsBodyRecord Create(Entity entity)
    {
        if (entity.Index >= _byIndex.Length)
        {
            Array.Resize(ref _byIndex, Math.Max(entity.Index + 1, _byIndex.Length * 2));
        }

        // A newer version of the same index replaces a body the game forgot to remove.
        if (_byIndex[entity.Index] is { } stale)
        {
            Remove(stale);
        }

        var record = _freeRecords.Count > 0 ? _freeRecords.Pop() : new PhysicsBodyRecord();
        record.Entity = entity;
        record.Body = _world.CreateRigidBody();
        record.Body.Tag = entity;
        record.Body.Damping = (0f, 0f);
        record.Shape = null;
        record.Collider = default;
        record.BuiltCollider = default;
        record.Mass = default;
        record.GravityFactor = 1f;
        record.DenseIndex = _records.Count;
        _records.Add(record);
        _byIndex[entity.Index] = record;
        return record;
    }

    private void Remove(PhysicsBodyRecord record)
    {
        _world.Remove(record.Body);
        _byIndex[record.Entity.Index] = null;

        var last = _records[^1];
        _records[record.DenseIndex] = last;
        last.DenseIndex = record.DenseIndex;
        _records.RemoveAt(_records.Count - 1);

        record.Body = null!;
        record.Shape = null;
        record.Entity = Entity.Null;
        _freeRecords.Push(record);
    }

    private void ApplyCollider(PhysicsBodyRecord record, in PhysicsCollider raw)
    {
        var c = raw;
        _guard.SanitizeCollider(record.Entity, ref c);

        var built = record.BuiltCollider;
        var geometryChanged = record.Shape is null
            || c.Shape != built.Shape
            || c.Size != built.Size
            || c.Offset != built.Offset
            || c.Orientation != built.Orientation;
        if (geometryChanged)
        {
            if (record.Shape is not null)
            {
                record.Body.RemoveShape(record.Shape, MassInertiaUpdateMode.Preserve);
            }

            record.Shape = CreateShape(c);
            record.Body.AddShape(record.Shape, MassInertiaUpdateMode.Preserve);
        }

        record.Body.Friction = c.Friction;
        record.Body.Restitution = c.Restitution;
        record.IsTrigger = c.IsTrigger;
        record.RaisesCollisionEvents = c.RaisesCollisionEvents;
        record.BelongsTo = c.BelongsTo;
        record.CollidesWith = c.CollidesWith;

        // Both are kept: the raw value so that an unchanged but faulty collider is neither rebuilt nor reported
        // every frame, the sanitised one to tell a change of shape from a change of material or flags.
        record.Collider = raw;
        record.BuiltCollider = c;
    }

    private static RigidBodyShape CreateShape(in PhysicsCollider c)
    {
        RigidBodyShape shape = c.Shape switch
        {
            ColliderShape.Sphere => new SphereShape(c.Size.X),
            ColliderShape.Capsule => new CapsuleShape(c.Size.X, MathF.Max(c.Size.Y - 2f * c.Size.X, 0f)),
            ColliderShape.Cylinder => new CylinderShape(c.Size.Y, c.Size.X),
            _ => new BoxShape(c.Size.X, c.Size.Y, c.Size.Z),
        };

        if (c.Offset == Vector3.Zero && c.Orientation == Quaternion.Identity)
        {
            return shape;
        }

        return new TransformedShape(shape, c.Offset.ToJitter(), JMatrix.CreateFromQuaternion(c.Orientation.ToJitter()));
    }

    private static bool TurnsInPlace(PhysicsBodyRecord record, Vector3 position) =>
        position == record.SyncedPosition
        && record.Body.IsActive
        && record.Collider.Shape == ColliderShape.Sphere
        && record.Collider.Offset == Vector3.Zero;

    private static void Place(PhysicsBodyRecord record, Vector3 position, Quaternion rotation)
    {
        record.Body.Position = position.ToJitter();
        record.Body.Orientation = rotation.ToJitter();
        record.SyncedPosition = position;
        record.SyncedRotation = rotation;
        if (record.MotionType != PhysicsMotionType.Static)
        {
            Wake(record.Body);
        }
    }

    private static void SetVelocity(RigidBody body, in PhysicsVelocity velocity, Quaternion rotation)
    {
        body.Velocity = velocity.Linear.ToJitter();
        body.AngularVelocity = PhysicsVelocity.AngularToWorld(velocity.Angular, rotation).ToJitter();
    }

    private void PrepareBodies(float dt, float h)
    {
        var inverseDt = 1f / dt;
        foreach (var record in _records)
        {
            if (record.HasKinematicTarget)
            {
                var body = record.Body;
                body.Velocity = ((record.TargetPosition - record.SyncedPosition) * inverseDt).ToJitter();
                body.AngularVelocity = (AngularDisplacement(record.SyncedRotation, record.TargetRotation) * inverseDt).ToJitter();
            }
            else if (record.MotionType == PhysicsMotionType.Dynamic && record.DampingStepLength != h)
            {
                // Jitter damps by a fixed fraction per step, so the fraction follows the step length.
                record.Body.Damping = (Math.Clamp(record.Damping.Linear * h, 0f, 1f), Math.Clamp(record.Damping.Angular * h, 0f, 1f));
                record.DampingStepLength = h;
            }
        }
    }

    private void ApplyGravityFactors(float h)
    {
        var gravityStep = _settings.Gravity * h;
        foreach (var record in _records)
        {
            if (record.MotionType == PhysicsMotionType.Dynamic && record.GravityFactor != 1f && record.GravityFactor != 0f && record.Body.IsActive)
            {
                var body = record.Body;
                body.Velocity += (gravityStep * record.GravityFactor).ToJitter();
            }
        }
    }

    // Jitter keeps angular velocity constant in world space between impulses, so on a turning body a locked
    // axis would pick up spin from the others; what a locked axis needs is a constant zero in the body frame.
    private void EnforceRotationLocks()
    {
        foreach (var record in _records)
        {
            if (!record.HasRotationLock || record.MotionType != PhysicsMotionType.Dynamic || !record.Body.IsActive)
            {
                continue;
            }

            var body = record.Body;
            var rotation = body.Orientation.ToNumerics();
            var local = PhysicsVelocity.AngularToBody(body.AngularVelocity.ToNumerics(), rotation);
            var free = record.Mass.InverseInertia;
            local = new Vector3(free.X == 0f ? 0f : local.X, free.Y == 0f ? 0f : local.Y, free.Z == 0f ? 0f : local.Z);
            body.AngularVelocity = PhysicsVelocity.AngularToWorld(local, rotation).ToJitter();
        }
    }

    private void CollectState()
    {
        foreach (var record in _records)
        {
            if (record.MotionType == PhysicsMotionType.Static)
            {
                continue;
            }

            var body = record.Body;
            record.SyncedPosition = body.Position.ToNumerics();
            record.SyncedRotation = Quaternion.Normalize(body.Orientation.ToNumerics());
            if (record.MotionType == PhysicsMotionType.Dynamic)
            {
                record.SyncedVelocity = new PhysicsVelocity(
                    body.Velocity.ToNumerics(),
                    PhysicsVelocity.AngularToBody(body.AngularVelocity.ToNumerics(), record.SyncedRotation));
            }

            record.HasKinematicTarget = false;
        }
    }

    private void CollectEvents()
    {
        _filter.RawCollisions.DrainSortedUnique(_collisionEvents);
        _filter.RawTriggers.DrainSortedUnique(_triggerEvents);

        // A body resting inside a trigger must not fall asleep, or the overlap would stop being reported.
        foreach (var e in CollectionsMarshal.AsSpan(_triggerEvents))
        {
            KeepAwake(e.EntityA);
            KeepAwake(e.EntityB);
        }
    }

    private void KeepAwake(Entity entity)
    {
        // Asked even of an awake body: the request also restarts its countdown to sleep.
        if (Find(entity) is { MotionType: not PhysicsMotionType.Static } record)
        {
            record.Body.SetActivationState(true);
        }
    }

    private static void Wake(RigidBody body)
    {
        if (!body.IsActive)
        {
            body.SetActivationState(true);
        }
    }

    // World-space rotation vector (axis · angle) that turns `from` into `to` along the shorter way.
    private static Vector3 AngularDisplacement(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) * (angle / sinHalf);
    }
}
