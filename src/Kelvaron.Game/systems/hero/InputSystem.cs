using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>
/// Turns the primary pointer into the hero's <see cref="TouchInputData"/>: the phase, where the press began and where
/// the pointer is now, as (screen x, 0, screen y) in pixels. Raises <see cref="OnTouedDown"/> at every press, in any
/// state, and records anything only while <see cref="GameStateData.State.Playing"/>. Never switched off.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateBefore(typeof(BuildPhysicsWorldSystem))]
public sealed class InputSystem : SystemBase
{
    /// <summary>Farther than this many pixels from the press point, a held pointer is dragging.</summary>
    public const float DragThreshold = 0.1f;

    private EntityQuery touchQuery = null!;
    private EntityQuery gameStateQuery = null!;

    /// <summary>The primary button went down this frame; raised before the state is read.</summary>
    public event EventHandler? OnTouedDown;

    /// <summary>The primary button went up this frame while playing.</summary>
    public event EventHandler? OnTouedUp;

    /// <summary>The pointer this system reads; the platform's current input unless a test supplies its own.</summary>
    public Func<InputState> ReadInput { get; set; } = static () => Input.Current;

    protected override void OnCreate()
    {
        touchQuery = GetEntityQuery(ComponentType.ReadWrite<TouchInputData>());
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
    }

    protected override void OnUpdate()
    {
        var input = ReadInput();
        var isChanged = false;
        var edge = -1;

        if (input.PrimaryPressed)
        {
            edge = 0;
            isChanged = true;
            OnTouedDown?.Invoke(this, EventArgs.Empty);
        }

        if (gameStateQuery.CalculateEntityCount() != 1
            || gameStateQuery.GetSingleton<GameStateData>().state != GameStateData.State.Playing)
        {
            return;
        }

        if (input.PrimaryReleased)
        {
            edge = 2;
            isChanged = true;
            OnTouedUp?.Invoke(this, EventArgs.Empty);
        }

        var job = new TouchJob
        {
            Pointer = new Vector3(input.PointerPosition.X, 0f, input.PointerPosition.Y),
            IsChanged = isChanged,
            Edge = edge,
        };
        touchQuery.Run<TouchJob, TouchInputData>(ref job);
    }

    private struct TouchJob : IJobEntity<TouchInputData>
    {
        public Vector3 Pointer;
        public bool IsChanged;
        public int Edge;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref TouchInputData touch)
        {
            if (touch.forceStop)
            {
                touch.forceStop = false;
                return;
            }

            if (IsChanged)
            {
                touch.touchType = Edge;
                if (Edge == 0)
                {
                    touch.beginPos = Pointer;
                }
            }
            else if (touch.touchType is 0 or 1)
            {
                touch.touchType = Vector3.Distance(Pointer, touch.beginPos) > DragThreshold ? 1 : 0;
            }
            else
            {
                touch.touchType = -1;
            }

            touch.curPos = Pointer;
        }
    }
}
