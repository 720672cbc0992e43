using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// The game-state controller: owns the transitions of <see cref="GameStateData"/>, switches the gameplay systems
/// and the physics step, hears the simulation's events on the main thread, applies the game rules to them and
/// raises them again for the director. Its only per-frame work is watching for a level left without viruses;
/// it lives as long as its world.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
public sealed partial class Ecs_GameHandler : SystemBase
{
    private EntityQuery gameStateQuery = null!;
    private EntityQuery touchQuery = null!;
    private EntityQuery weaponInputQuery = null!;
    private EntityQuery weaponQuery = null!;
    private EntityQuery everyEntityQuery = null!;
    private InputSystem inputSystem = null!;

    /// <summary>The one controller: the last one a world created, until its world is disposed.</summary>
    public static Ecs_GameHandler? Instance { get; private set; }

    /// <summary>The entity manager of this controller's world.</summary>
    public EntityManager DstManager { get; private set; } = null!;

    protected override void OnCreate()
    {
        Instance = this;
        Loader.OnSceneUnLoaded += Loader_OnSceneUnLoaded;
        DstManager = World.EntityManager;

        gameStateQuery = GetEntityQuery(ComponentType.ReadWrite<GameStateData>());
        touchQuery = GetEntityQuery(ComponentType.ReadWrite<TouchInputData>());
        weaponInputQuery = GetEntityQuery(ComponentType.ReadWrite<WeaponInputData>());
        weaponQuery = GetEntityQuery(ComponentType.ReadOnly<Tag_Weapon>());
        everyEntityQuery = DstManager.CreateEntityQuery(new EntityQueryDesc
        {
            Options = EntityQueryOptions.IncludePrefab | EntityQueryOptions.IncludeDisabled,
        });

        inputSystem = World.GetOrCreateSystem<InputSystem>();
        inputSystem.OnTouedDown += OnTouchDown;

        CreateEmptyLevelQuery();
        SetSystemsEnabled(false);

        AdGameHooks.PauseGame = PauseCurrent;
    }

    protected override void OnUpdate() => OpenFrontBarrierWhenLevelIsEmpty(Time.DeltaTime);

    // The subscriptions are meant to last as long as the program; a world that is disposed (tests, a host that
    // restarts) must not leave a dead controller answering the loader or the input.
    protected override void OnDestroy()
    {
        Loader.OnSceneUnLoaded -= Loader_OnSceneUnLoaded;
        inputSystem.OnTouedDown -= OnTouchDown;
        KillPendingCalls();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Pauses play. Only while playing; true when it paused.</summary>
    public bool Pause()
    {
        if (!TryGetState(out var gameState) || gameState.state != GameStateData.State.Playing)
        {
            return false;
        }

        if (touchQuery.CalculateEntityCount() == 1)
        {
            var touch = touchQuery.GetSingleton<TouchInputData>();
            touch.touchType = 2;
            touchQuery.SetSingleton(touch);
        }

        SetState(GameStateData.State.Pause);
        return true;
    }

    /// <summary>Ends the weapon change: back to playing when play waits for it. <paramref name="isForce"/> has no effect.</summary>
    public void ChangeWeaponOver(bool isForce)
    {
        if (TryGetState(out var gameState) && gameState.state == GameStateData.State.ChangeWeapon)
        {
            SetState(GameStateData.State.Playing);
        }
    }

    /// <summary>
    /// Makes the weapon manager's scene object follow the current weapon entity: the entity carries the object's
    /// transform, and the object's <see cref="EntityTracker"/> copies the entity's pose onto it every frame.
    /// </summary>
    public void NewWeaponBinding()
    {
        var weaponObject = WeaponManagerObject?.Invoke();
        if (weaponObject.IsNullOrDestroyed() || weaponQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var weapon = weaponQuery.GetSingletonEntity();
        DstManager.AddComponentObject(weapon, weaponObject.Transform);
        var tracker = weaponObject.GetComponent<EntityTracker>() ?? weaponObject.AddComponent<EntityTracker>();
        tracker.entityManager = DstManager;
        tracker.SetReceivedEntity(weapon);
    }

    /// <summary>Asks the touch input to drop the current touch at its next update.</summary>
    public void StopMoveAtOnce()
    {
        if (touchQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var touch = touchQuery.GetSingleton<TouchInputData>();
        touch.forceStop = true;
        touchQuery.SetSingleton(touch);
    }

    private static bool PauseCurrent() => Instance?.Pause() ?? false;

    private bool TryGetState(out GameStateData gameState)
    {
        if (gameStateQuery.CalculateEntityCount() != 1)
        {
            gameState = default;
            return false;
        }

        gameState = gameStateQuery.GetSingleton<GameStateData>();
        return true;
    }

    private bool IsPlaying() => TryGetState(out var gameState) && gameState.state == GameStateData.State.Playing;

    // The singleton is always written whole, from a fresh read, so that other writers' fields survive.
    private void SetState(GameStateData.State state)
    {
        var gameState = gameStateQuery.GetSingleton<GameStateData>();
        gameState.state = state;
        gameStateQuery.SetSingleton(gameState);
    }
}
