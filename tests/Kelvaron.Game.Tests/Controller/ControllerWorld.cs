using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Tweening;
using Kelvaron.Game.Tests.Hero;

namespace Kelvaron.Game.Tests.Controller;

/// <summary>The controller's instance, its hooks, the loader's event and the delayed calls are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ControllerCollection
{
    public const string Name = "Game-state controller";
}

/// <summary>
/// A world of the controller, the touch input and the systems it switches, with a hero, a home panel that is in
/// game mode and ready, a pointer the test drives, and a record of everything the controller raises.
/// </summary>
internal sealed class ControllerWorld : IDisposable
{
    /// <summary>The systems the controller switches, in its order.</summary>
    public static readonly Type[] Switched =
    [
        typeof(RoleControlSystem), typeof(WeaponControlSystem), typeof(VirusPushSystem), typeof(VFXCheckSystem),
        typeof(VirusMovementSystem), typeof(Fall_JudgeSystem), typeof(ItemCollisionSystem), typeof(StepPhysicsWorldSystem),
    ];

    private InputState next;

    public ControllerWorld(GameStateData.State state = GameStateData.State.WaitingToStart, params Type[] moreSystems)
    {
        MUtils.Instance.KillAllDoBeforeTime();
        Sim = new GameWorld([typeof(Ecs_GameHandler), typeof(InputSystem), .. Switched, .. moreSystems]);
        Handler = Sim.System<Ecs_GameHandler>();
        Sim.System<InputSystem>().ReadInput = () => next;
        Ecs_GameHandler.ReadHomePanel = () => (HomeState, HomeReady);
        Listen(Handler);
        Sim.GameState(state);
        HeroEntity = Sim.Hero(new TouchInputData { touchType = -1 });
    }

    public GameWorld Sim { get; }

    public Ecs_GameHandler Handler { get; }

    public Entity HeroEntity { get; }

    public string HomeState { get; set; } = "Game";

    public bool HomeReady { get; set; } = true;

    /// <summary>The controller's events in the order they were raised, with their arguments.</summary>
    public List<(string Name, EventArgs Args)> Heard { get; } = [];

    public string[] HeardNames => [.. Heard.Select(h => h.Name)];

    public GameStateData.State State => Sim.State.state;

    public bool[] SwitchedEnabled => [.. Switched.Select(t => Sim.World.GetOrCreateSystem(t).Enabled)];

    public void Listen(Ecs_GameHandler handler)
    {
        handler.OnGameStarted += (_, e) => Heard.Add(("GameStarted", e));
        handler.OnGameOver += (_, e) => Heard.Add(("GameOver", e));
        handler.OnLevelPass += (_, e) => Heard.Add(("LevelPass", e));
        handler.OnWeaponShoot += (_, e) => Heard.Add(("WeaponShoot", e));
        handler.OnVirusBePushed += (_, e) => Heard.Add(("VirusBePushed", e));
        handler.OnVirusFallBegin += (_, e) => Heard.Add(("VirusFallBegin", e));
        handler.OnVirusFall += (_, e) => Heard.Add(("VirusFall", e));
        handler.OnPlayerFallBegin += (_, e) => Heard.Add(("PlayerFallBegin", e));
        handler.OnPlayerFall += (_, e) => Heard.Add(("PlayerFall", e));
        handler.OnItemCollision += (_, e) => Heard.Add(("ItemCollision", e));
        handler.OnWeaponPowerAdd += (_, e) => Heard.Add(("WeaponPowerAdd", e));
    }

    /// <summary>One frame in which the primary button goes down.</summary>
    public void Touch()
    {
        next = new InputState { PrimaryPressed = true, PrimaryHeld = true };
        Sim.Step();
        next = default;
    }

    /// <summary>One frame in which the primary button goes up.</summary>
    public void Release()
    {
        next = new InputState { PrimaryReleased = true };
        Sim.Step();
        next = default;
    }

    /// <summary>Starts play with a touch and forgets what that raised.</summary>
    public void StartPlay()
    {
        Touch();
        Assert.Equal(GameStateData.State.Playing, State);
        Heard.Clear();
    }

    public Entity Virus(float y, int typeParam = 0) =>
        Sim.Create(new Tag_Virus(), new Translation { Value = new Vector3(0, y, 0) }, new MovementInputData { IsActive = true, TypeParam = typeParam });

    public void MoveHero(float y) => Sim.Set(HeroEntity, new Translation { Value = new Vector3(0, y, 0) });

    public void SetLevel(int created, int killed)
    {
        var data = Sim.State;
        data.curLevelVirusCreatedCount = created;
        data.curLevelVirusKilledCount = killed;
        Sim.Em.SetSingleton(data);
    }

    /// <summary>Advances the delayed calls by <paramref name="seconds"/> of game time, a quarter second at a time.</summary>
    public static void RunDelayedCalls(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.25f)
        {
            Tweens.Default.Update(0.25f, 0.25f);
        }
    }

    public void Dispose()
    {
        Ecs_GameHandler.ReadHomePanel = null;
        Ecs_GameHandler.WeaponManagerObject = null;
        Ecs_GameHandler.CountLockedWeapons = null;
        Ecs_GameHandler.ShowArms = Ecs_GameHandler.HomePanelShowArms;
        Ecs_GameHandler.StartWeaponUnlockPanel = null;
        MUtils.Instance.KillAllDoBeforeTime();
        Sim.Dispose();
    }
}
