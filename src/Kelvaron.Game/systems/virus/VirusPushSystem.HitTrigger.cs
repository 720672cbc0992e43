/*
 * Sorts each collision pair by who is in it and applies the matching effect. Execute finds the
 * leading party, hero before weapon before skill, then hands the pair to WithVirus or WithBullet
 * by what the other entity is. Knocks and spent bullets are written straight into components, so
 * later pairs of the same pass see them, whereas a skill's throw waits in the command buffer.
 * VirusPushSystem.OnUpdate fills the lookups, feeds in the pairs one by one, then captures the
 * events and plays the buffer back.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

public sealed partial class VirusPushSystem
{
    private enum Party
    {
        Hero = 0,
        Weapon = 2,
        Skill = 4,
    }

    /// <summary>
    /// Handles one collision pair on the single thread of the event pass, so it may write components of either
    /// party through the lookups. The skill's throw is recorded and played back once all pairs are handled.
    /// </summary>
    private struct HitTrigger
    {
        public ComponentLookup<Tag_Player> Players;
        public ComponentLookup<Tag_Virus> Viruses;
        public ComponentLookup<Tag_Weapon> Weapons;
        public ComponentLookup<Tag_Skill> Skills;
        public ComponentLookup<VirusParam> VirusParams;
        public ComponentLookup<Translation> Translations;
        /// <summary>
        /// This lookup and the two after it are requested writable, because Spend and Knock change
        /// components in place through GetRef.
        /// </summary>
        public ComponentLookup<BulletInputData> Bullets;
        public ComponentLookup<PhysicsVelocity> Velocities;
        public ComponentLookup<MovementInputData> Movements;
        public EcsEvents_SameFrame<OnVirusHitPlayerEvent>.EventTrigger_NotConcurrent Trigger;
        public EntityCommandBuffer Commands;

        public void Execute(CollisionEvent collision)
        {
            Entity a = collision.EntityA, b = collision.EntityB;
            Party kind;
            Entity first;
            // The order of these tests is the priority: a pair of hero and weapon is handled as
            // the hero's. Find also removes the question of which side of the collision an entity
            // was reported on.
            if (Find(Players, a, b, out first))
            {
                kind = Party.Hero;
            }
            else if (Find(Weapons, a, b, out first))
            {
                kind = Party.Weapon;
            }
            else if (Find(Skills, a, b, out first))
            {
                kind = Party.Skill;
            }
            else
            {
                // With no hero, weapon or skill involved, a bullet has met something like a virus
                // or plain scenery and is simply used up.
                if (Find(Bullets, a, b, out var loose))
                {
                    Spend(loose);
                }

                return;
            }

            var other = first == a ? b : a;
            if (Viruses.HasComponent(other))
            {
                WithVirus(kind, first, other);
            }
            else if (Bullets.HasComponent(other))
            {
                WithBullet(kind, first, other);
            }
        }

        /// <summary>
        /// Weapon has no case, so a weapon touching a virus changes nothing here.
        /// </summary>
        private void WithVirus(Party kind, Entity first, Entity virus)
        {
            switch (kind)
            {
                case Party.Hero:
                    if (Movements.TryGetComponent(virus, out var movement) && VirusParams.TryGetComponent(virus, out var param))
                    {
                        // The push follows the way the virus is facing, as last stored by the
                        // chase, and not the line between the two bodies.
                        Knock(first, movement.Direction, param.HitPower);
                    }

                    break;
                case Party.Skill:
                    if (Bullets.TryGetComponent(first, out var skill) && Velocities.TryGetComponent(virus, out var velocity))
                    {
                        // The upward part depends mainly on power, while the existing motion is
                        // scaled by a tenth of it. Power 4 on a velocity of (2, 0, -5) gives (0.8,
                        // 6, -2), with spin cleared. As the write is deferred, two skills hitting
                        // one virus in a step both start from the same velocity and do not
                        // compound.
                        var p = skill.HitPower;
                        var v = velocity.Linear;
                        Commands.SetComponent(virus, new PhysicsVelocity(
                            new Vector3(0.1f * p * v.X, 1.5f * p + 0.1f * p * v.Y, 0.1f * p * v.Z),
                            Vector3.Zero));
                    }

                    break;
            }
        }

        private void WithBullet(Party kind, Entity first, Entity bullet)
        {
            if (kind == Party.Hero)
            {
                var data = Bullets[bullet];
                // The hero's own water projectiles leave from beside it; they neither knock nor end on it.
                if (data.IsHero)
                {
                    return;
                }

                if (Translations.TryGetComponent(bullet, out var from) && Translations.TryGetComponent(first, out var to))
                {
                    // Points from the bullet to the hero, so the hero is driven away from it. If
                    // either position is missing the knock is left out, but the bullet is still
                    // spent.
                    Knock(first, Rotations.LookRotation(to.Value - from.Value, Rotations.Up), data.HitPower);
                }
            }

            // Reached by weapon and skill hits as well, and also when Knock turned the hit down,
            // so an invincible hero still uses up enemy bullets.
            Spend(bullet);
        }

        private void Knock(Entity hero, Quaternion direction, float power)
        {
            if (!Movements.HasComponent(hero) || !Velocities.HasComponent(hero))
            {
                return;
            }

            ref var movement = ref Movements.GetRef(hero);
            // Because the state and timer are written in place below, a second contact in the same
            // pass stops here; the hero gets one push and one event however many viruses touch it.
            if (movement.CurRoleState != RoleState.Controled || movement.InvincibleTime > 0f)
            {
                return;
            }

            movement.CurRoleState = RoleState.BeHited;
            movement.InvincibleTime = movement.BehitInvincibleTimeParam;

            var forward = Vector3.Transform(Rotations.Forward, direction);
            ref var velocity = ref Velocities.GetRef(hero);
            // Sets the velocity instead of adding to it, with a lift of half the power whatever
            // the direction. Power 8 along (0.6, 0, 0.8) gives (4.8, 4, 6.4).
            velocity.Linear = new Vector3(power * forward.X, power * 0.5f, power * forward.Z);

            Trigger.TriggerEvent(new OnVirusHitPlayerEvent { Value = 0 });
        }

        /// <summary>
        /// The entity must have BulletInputData, which both callers check first. Only a positive
        /// LifeTime is cut to zero, so repeated contacts do no more.
        /// </summary>
        private readonly void Spend(Entity bullet)
        {
            ref var data = ref Bullets.GetRef(bullet);
            if (data.LifeTime > 0f)
            {
                data.LifeTime = 0f;
            }
        }

        /// <summary>
        /// Returns the first of the two that has the component, or Entity.Null with false when
        /// neither does.
        /// </summary>
        private static bool Find<T>(ComponentLookup<T> lookup, Entity a, Entity b, out Entity found)
        {
            found = lookup.HasComponent(a) ? a : lookup.HasComponent(b) ? b : Entity.Null;
            return !found.IsNull;
        }
    }
}
