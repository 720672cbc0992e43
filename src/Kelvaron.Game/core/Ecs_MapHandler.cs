using System.Numerics;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Game;

/// <summary>
/// The map controller: guards the level stream's handshake with <see cref="GameStateData.isOnCreateLevel"/>, passes
/// level requests and finished levels on to the map manager, relays the virus counts of new levels to the director
/// and queues the points of the levels ahead in <see cref="BridgeItems"/>. It has no per-frame work and lives as
/// long as its world.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
public sealed partial class Ecs_MapHandler : SystemBase
{
    public class Pos_EventArgs : EventArgs
    {
        public Vector3 Value;
    }

    private EntityQuery gameStateQuery = null!;
    private MapCheckSystem mapCheck = null!;
    private MapPointInitSystem mapPointInit = null!;
    private BridgeCheckSystemPartB bridgeCheck = null!;
    private VirusSpawnerSystem virusSpawner = null!;
    private List<BridgeCheckSystemPartB.ItemParam_EventArgs> bridgeItems = [];

    /// <summary>The one map controller: the last one a world created, until its world is disposed.</summary>
    public static Ecs_MapHandler? Instance { get; private set; }

    /// <summary>A level is needed at <see cref="Pos_EventArgs.Value"/>, the newest exit.</summary>
    public event EventHandler<Pos_EventArgs>? OnNeedMoreLevel;

    /// <summary>A requested level's exit has been processed; the argument holds the exit.</summary>
    public event EventHandler<Pos_EventArgs>? OnLevelCreateFinsh;

#pragma warning disable CS0067 // Declared for listeners of the map controller; the bridge system raises its own.
    public event EventHandler<BridgeCheckSystemPartB.ItemParam_EventArgs>? OnBridgeCreateFinsh;
#pragma warning restore CS0067

    /// <summary>The points of the levels ahead, oldest first; the first belongs to the hero's current level.</summary>
    public List<BridgeCheckSystemPartB.ItemParam_EventArgs> BridgeItems
    {
        get => bridgeItems;
        set => bridgeItems = value ?? [];
    }

    protected override void OnCreate()
    {
        Instance = this;
        gameStateQuery = GetEntityQuery(ComponentType.ReadWrite<GameStateData>());

        mapCheck = World.GetOrCreateSystem<MapCheckSystem>();
        mapPointInit = World.GetOrCreateSystem<MapPointInitSystem>();
        bridgeCheck = World.GetOrCreateSystem<BridgeCheckSystemPartB>();
        virusSpawner = World.GetOrCreateSystem<VirusSpawnerSystem>();
        mapCheck.OnNeedMoreLevel += MapCheckSystem_OnNeedMoreLevel;
        mapPointInit.OnEndPointUpdate += MapPointInitSystem_OnEndPointUpdate;
        bridgeCheck.OnBridgeCreateFinsh += BridgeCheckSystemPartB_OnBridgeCreateFinsh;
        virusSpawner.OnVirusAdd += VirusSpawnerSystem_OnVirusAdd;
        LinkDirector();
    }

    protected override void OnUpdate()
    {
    }

    protected override void OnDestroy()
    {
        mapCheck.OnNeedMoreLevel -= MapCheckSystem_OnNeedMoreLevel;
        mapPointInit.OnEndPointUpdate -= MapPointInitSystem_OnEndPointUpdate;
        bridgeCheck.OnBridgeCreateFinsh -= BridgeCheckSystemPartB_OnBridgeCreateFinsh;
        virusSpawner.OnVirusAdd -= VirusSpawnerSystem_OnVirusAdd;
        UnlinkDirector();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Drops a level request that cannot be served (no level template can be loaded), so that the next request
    /// is heard instead of the stream waiting for a level that never comes.
    /// </summary>
    public void CancelLevelRequest()
    {
        if (!TryGetState(out var gameState) || !gameState.isOnCreateLevel)
        {
            return;
        }

        gameState.isOnCreateLevel = false;
        gameStateQuery.SetSingleton(gameState);
    }

    private void MapCheckSystem_OnNeedMoreLevel(object? sender, EventArgs e)
    {
        if (!TryGetState(out var gameState) || gameState.isOnCreateLevel)
        {
            return;
        }

        gameState.isOnCreateLevel = true;
        gameStateQuery.SetSingleton(gameState);
        OnNeedMoreLevel?.Invoke(this, new Pos_EventArgs { Value = gameState.curEndPos });
    }

    private void MapPointInitSystem_OnEndPointUpdate(object? sender, Pos_EventArgs e)
    {
        if (!TryGetState(out var gameState) || !gameState.isOnCreateLevel)
        {
            return;
        }

        if (gameState.curLevelVirusCreatedCount <= 0)
        {
            var count = GetCurLevelVirusCount?.Invoke() ?? 0;
            UpdateLevel?.Invoke();

            // The home panel may have written the state meanwhile; only this handler's fields change.
            if (!TryGetState(out gameState))
            {
                return;
            }

            gameState.curLevelVirusCreatedCount = count;
            gameState.curLevelEndPos = e.Value;
        }

        gameState.isOnCreateLevel = false;
        gameStateQuery.SetSingleton(gameState);
        OnLevelCreateFinsh?.Invoke(this, e);
    }

    private void VirusSpawnerSystem_OnVirusAdd(object? sender, VirusSpawnerSystem.VirusAdded_EventArgs e) =>
        AddNewVirus?.Invoke(e.count);

    private void BridgeCheckSystemPartB_OnBridgeCreateFinsh(object? sender, BridgeCheckSystemPartB.ItemParam_EventArgs e)
    {
        if (!TryGetState(out _))
        {
            return;
        }

        bridgeItems.Add(e);
        if (bridgeItems.Count == 1)
        {
            UpdateLevel?.Invoke();
        }
    }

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
}
