/*
 * Works out where the viruses of a spawner stand and records their creation. SpawnJob.Execute
 * fills a Group with the spawner's settings, and Group.Lay picks a shape whose loops call Emit
 * once per virus. Positions are offsets from the group's centre until Emit turns, scatters and
 * shifts them into the world. Group is a mutable struct used in place: Lay sets the rotation
 * before any Emit, and Execute reads Count only after Lay has finished.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

public sealed partial class VirusSpawnerSystem
{
    private const float Pi = 3.1415927f;

    /// <summary>Lays out one spawner's group; every structural change is recorded with the spawner's query index.</summary>
    private struct SpawnJob : IJobEntity<VirusSpawnerData, Translation, Rotation, NonUniformScale>
    {
        public VirusAuthoring Templates;
        public Vector3 Origin;
        public EntityCommandBuffer.ParallelWriter Commands;
        public EcsEvents_SameFrame<OnVirusAddEvent>.EventTrigger Trigger;

        public void Execute(
            Entity entity,
            int entityInQueryIndex,
            ref VirusSpawnerData spawner,
            ref Translation translation,
            ref Rotation rotation,
            ref NonUniformScale scale)
        {
            // The spawner's query index is both the sort key, which keeps its commands in a fixed
            // order across threads, and the base of the random seed. One is added to the seed
            // because a xorshift generator started at zero never leaves zero.
            var group = new Group
            {
                Commands = Commands,
                SortKey = entityInQueryIndex,
                Template = TemplateOf(spawner.Type),
                Type = spawner.Type,
                Position = Origin + translation.Value,
                Size = spawner.Size,
                Random = spawner.Random,
                Rng = new XorShift32((uint)entityInQueryIndex + 1),
            };
            group.Rng.NextState();

            // An unknown virus kind has no template; like an unknown shape it yields an empty group.
            if (!group.Template.IsNull)
            {
                var yaw = ToEulerAngles(rotation.Value).Y;
                group.Lay(spawner.spawnerType, yaw, scale.Value);
            }

            // Done for empty groups too; a spawner left alive would be processed again on the next
            // frame. The event is likewise sent with a count of 0.
            Commands.DestroyEntity(entityInQueryIndex, entity);
            Trigger.TriggerEvent(entityInQueryIndex, new OnVirusAddEvent { Value = group.Count });
        }

        private readonly Entity TemplateOf(int type) => type switch
        {
            0 => Templates.Virus_A,
            1 => Templates.Virus_B,
            2 => Templates.Virus_C,
            3 => Templates.Virus_D,
            _ => Entity.Null,
        };
    }

    private struct Group
    {
        public EntityCommandBuffer.ParallelWriter Commands;
        public int SortKey;
        public Entity Template;
        public int Type;
        public Vector3 Position;
        public Vector2 Size;
        public bool Random;
        public XorShift32 Rng;
        public int Count;
        /// <summary>
        /// False unless Lay finds an oblique yaw; cosA and sinA hold usable values only while it is
        /// true.
        /// </summary>
        private bool rotate;
        private float cosA;
        private float sinA;

        public void Lay(SpawnerType shape, float yaw, Vector3 scale)
        {
            var deg = yaw * 57.29578f;
            float width = scale.X, depth = scale.Z;
            // No turn leaves the sides alone, and exactly 90 degrees either way just swaps them,
            // so a 6 by 2 area becomes 2 by 6 and its cells are counted along the world axes. Any
            // other angle, even 89.9, keeps the sides and turns each point in Emit.
            if (deg % 180f != 0f)
            {
                if (deg % 90f == 0f)
                {
                    (width, depth) = (depth, width);
                }
                else
                {
                    rotate = true;
                    // The angle is negated because a positive yaw about y carries +z towards +x,
                    // the reverse of the usual turn in an x-z plane. At 30 degrees the point (0,
                    // 1) lands on (0.5, 0.87).
                    cosA = MathF.Cos(-yaw);
                    sinA = MathF.Sin(-yaw);
                }
            }

            switch (shape)
            {
                case SpawnerType.Rect:
                    Grid(width, depth, borderOnly: false);
                    break;
                case SpawnerType.Frame:
                    Grid(width, depth, borderOnly: true);
                    break;
                case SpawnerType.Circle:
                    // A circle looks the same after a turn, so its points are left unrotated.
                    rotate = false;
                    Disc(width);
                    break;
                case SpawnerType.Ring:
                    rotate = false;
                    Ring(width);
                    break;
            }
        }

        private void Grid(float width, float depth, bool borderOnly)
        {
            // A spacing of zero or less would ask for endless columns; such a spawner makes nothing.
            if (!(Size.X > 0f) || !(Size.Y > 0f))
            {
                return;
            }

            // Width 10 with spacing 2 gives 5 columns, placed by the Emit call below at -4, -2, 0,
            // 2 and 4, centred on the spawner. Rows run from positive to negative z.
            var cols = CellCount(width / Size.X);
            var rows = CellCount(depth / Size.Y);
            for (var c = 0; c < cols; c++)
            {
                for (var r = 0; r < rows; r++)
                {
                    // Skips cells that touch no edge: a 5 by 4 frame keeps 14 of 20. With two or
                    // fewer columns or rows nothing is skipped.
                    if (borderOnly && c != 0 && c != cols - 1 && r != 0 && r != rows - 1)
                    {
                        continue;
                    }

                    Emit(Size.X * c - Size.X * (cols - 1) * 0.5f, Size.Y * (rows - 1) * 0.5f - Size.Y * r);
                }
            }
        }

        private static int CellCount(float ratio)
        {
            // Rounds down but never below one, so 4.9 gives 4 and 0.4 gives 1. A zero, negative or
            // NaN ratio fails the comparison and also gives 1, so an area narrower than its
            // spacing still gets a line of viruses.
            var cells = MathF.Floor(ratio);
            return cells >= 1f ? (int)MathF.Min(cells, int.MaxValue) : 1;
        }

        private void Disc(float width)
        {
            var radius = width * 0.5f;
            var spacing = (Size.X + Size.Y) * 0.5f;
            if (!(spacing > 0f))
            {
                return;
            }

            // Kept as a fraction on purpose of the loop bound. Width 10 and spacing 2 give 2.5, so
            // k runs 0 to 2: one virus in the centre, 6 at radius 2 and 12 at radius 4. A whole
            // number such as 2 stops after k = 1, so no ring lies on the rim itself.
            var ringCount = radius / spacing;
            if (!(ringCount > 0f))
            {
                return;
            }

            var step = radius / ringCount;
            var rho = 0f;
            for (var k = 0; k < ringCount; k++)
            {
                if (k == 0)
                {
                    if (step >= spacing)
                    {
                        Emit(0f, 0f);
                    }

                    continue;
                }

                rho += step;
                Circle(rho, (int)((rho + rho) * Pi / spacing));
            }
        }

        private void Ring(float width)
        {
            var spacing = (Size.X + Size.Y) * 0.5f;
            if (!(spacing > 0f))
            {
                return;
            }

            // As many viruses as fit round the circumference, rounded down: width 10 and spacing 2
            // give 15 at radius 5.
            Circle(width * 0.5f, (int)(width * Pi / spacing));
        }

        private void Circle(float radius, int n)
        {
            // A circumference shorter than the spacing yields no virus, and n is then never zero
            // as a divisor.
            if (n < 1)
            {
                return;
            }

            var a = 360f / n;
            var theta = 0f;
            // Counting by j, not by angle, keeps the number exact even though theta gathers
            // rounding errors.
            for (var j = 0; j < n; j++)
            {
                var rad = theta * Pi / 180f;
                Emit(radius * MathF.Cos(rad), radius * MathF.Sin(rad));
                theta += a;
            }
        }

        private void Emit(float x, float z)
        {
            if (rotate)
            {
                (x, z) = (x * cosA - z * sinA, z * cosA + x * sinA);
            }

            // Comes after the turn, so the scatter follows the world axes. Each draw between 0 and
            // 1 shifts by up to half a spacing either way: spacing 2 and a draw of 0.75 give +0.5.
            if (Random)
            {
                var u1 = Rng.NextFloat();
                var u2 = Rng.NextFloat();
                x += (2f * Size.X * u1 - Size.X) * 0.5f;
                z += (2f * Size.Y * u2 - Size.Y) * 0.5f;
            }

            var virus = Commands.Instantiate(SortKey, Template);
            Commands.SetComponent(SortKey, virus, new Translation { Value = new Vector3(Position.X + x, Position.Y, Position.Z + z) });
            // IsActive has to be true from the start, since the chase ignores inactive viruses and
            // does not switch them on. Direction stays at its default until the first chase update
            // writes it.
            Commands.SetComponent(SortKey, virus, new MovementInputData
            {
                CurRoleState = RoleState.Controled,
                IsActive = true,
                Direction = default,
                TypeParam = Type,
            });
            Commands.AddComponent<Tag_Inited>(SortKey, virus);
            Count++;
        }
    }
}
