using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// The root of an effect played through the <see cref="EffectPool"/>. Once none of its emitters shows anything
/// any more it goes back to the pool. An effect that follows an entity stops emitting when the entity is gone or
/// marked for removal, so a trail fades out where its projectile ended instead of hanging in the air.
/// </summary>
public sealed class PooledEffect : SceneScript
{
    private readonly List<ParticleEffect> emitters = [];
    private bool emittersFound;
    private EntityManager? carrierManager;

    /// <summary>What the pool keeps this effect under: its template or its preset.</summary>
    internal object? Key;

    internal EffectPool? Pool;

    internal Vector3 BaseScale = Vector3.One;

    /// <summary>The entity this effect follows; null when it stands on its own.</summary>
    public Entity Carrier { get; private set; }

    /// <summary>Some emitter is still emitting or showing particles.</summary>
    public bool IsAlive
    {
        get
        {
            Collect();
            foreach (var emitter in emitters)
            {
                if (emitter.IsAlive)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Makes the object follow <paramref name="entity"/>: the entity carries the object's transform and a tracker copies its pose each frame.</summary>
    public void Follow(EntityManager manager, Entity entity)
    {
        manager.AddComponentObject(entity, Transform);
        var tracker = GetComponent<EntityTracker>() ?? SceneObject.AddComponent<EntityTracker>();
        tracker.entityManager = manager;
        tracker.SetReceivedEntity(entity);
        carrierManager = manager;
        Carrier = entity;
    }

    /// <summary>Stops every emitter; the particles already out finish their lives, then the effect returns to the pool.</summary>
    public void StopEmitting()
    {
        Collect();
        foreach (var emitter in emitters)
        {
            emitter.StopEmitting();
        }
    }

    internal void LetGo()
    {
        Carrier = Entity.Null;
        carrierManager = null;
        GetComponent<EntityTracker>()?.SetReceivedEntity(Entity.Null);
    }

    protected override void Update()
    {
        if (!Carrier.IsNull && (carrierManager is not { } manager || !manager.Exists(Carrier) || manager.HasComponent<Tag_Remove>(Carrier)))
        {
            LetGo();
            StopEmitting();
        }

        if (!IsAlive)
        {
            if (Pool.IsNullOrDestroyed())
            {
                SceneObject.Destroy(SceneObject);
            }
            else
            {
                Pool.Release(this);
            }
        }
    }

    /// <summary>Finds the emitters again at the next look; for effects whose children changed.</summary>
    internal void Refresh() => emittersFound = false;

    private void Collect()
    {
        if (emittersFound)
        {
            return;
        }

        emittersFound = true;
        emitters.Clear();
        foreach (var emitter in GetComponentsInChildren<ParticleEffect>())
        {
            emitters.Add(emitter);
        }
    }
}
