/*
 * Decides whether one touch between two entities is a pick-up. OnUpdate builds the struct once and
 * calls Execute for each trigger event in turn. Execute works out which entity is the item and who
 * touched it, flags the item as collected, queues the event that Deliver passes on, and records
 * the removal mark.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

public sealed partial class ItemCollisionSystem
{
    /// <summary>
    /// Handles one trigger pair on the single thread of the event pass. The collected flag is written at once
    /// through the lookup, so a second pair with the same item in the same step finds it collected.
    /// </summary>
    private struct ItemHitTrigger
    {
        public ComponentLookup<Tag_Player> Players;
        public ComponentLookup<Tag_Weapon> Weapons;
        public ComponentLookup<Tag_Item> Items;
        public ComponentLookup<Translation> Translations;
        public ComponentLookup<ItemParam> ItemParams;
        public ComponentLookup<PhysicsVelocity> Velocities;
        public EcsEvents_SameFrame<OnItemHitPlayerEvent>.EventTrigger_NotConcurrent Trigger;
        public EntityCommandBuffer Commands;

        public readonly void Execute(TriggerEvent triggerEvent)
        {
            Entity a = triggerEvent.EntityA, b = triggerEvent.EntityB;
            // Either side of the pair may be the item; Entity.Null means neither is.
            var item = Find(Items, a, b);
            bool byHero;
            if (!Find(Weapons, a, b).IsNull)
            {
                byHero = false;
            }
            else if (!Find(Players, a, b).IsNull)
            {
                byHero = true;
            }
            else
            {
                return;
            }

            if (item.IsNull || !ItemParams.HasComponent(item) || !Translations.TryGetComponent(item, out var translation))
            {
                return;
            }

            ref var param = ref ItemParams.GetRef(item);
            // A weapon touching a point leaves it uncollected, so the hero can still take it.
            if (param.isCollected || (param.isPoint && !byHero))
            {
                return;
            }

            // Set before the event takes its value from param, so the event already shows the item
            // as collected.
            param.isCollected = true;
            Trigger.TriggerEvent(new OnItemHitPlayerEvent { Value = param, Pos = translation.Value, EntityIndex = item.Index });
            // A point stays in the world; its flag alone stops it from being reported again.
            if (!param.isPoint)
            {
                Commands.AddComponent<Tag_Remove>(item);
            }
        }

        private static Entity Find<T>(ComponentLookup<T> lookup, Entity a, Entity b) =>
            lookup.HasComponent(a) ? a : lookup.HasComponent(b) ? b : Entity.Null;
    }
}
