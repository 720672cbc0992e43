using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Game.Tests.Data;
using Kelvaron.Game.Tests.Hero;

namespace Kelvaron.Game.Tests.WeaponSwitch;

/// <summary>The weapon manager, the controller, the delayed calls and the saved record are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WeaponSwitchCollection
{
    public const string Name = "Weapon switching";
}

/// <summary>
/// A weapon manager in a scene of its own, over a world with the weapon spawner, the game-state controller and
/// the four weapon templates, with a saved record in a temporary store. <see cref="Frame"/> runs the simulation,
/// the scripts and the delayed calls in the order of the game's frame.
/// </summary>
internal sealed class WeaponScope : IDisposable
{
    public const float Dt = 0.05f;

    /// <summary>Where each weapon's template object stands, relative to the hero, by weapon index.</summary>
    public static readonly Vector3[] TemplatePositions =
    [
        Vector3.Zero, new(0f, 0.2f, 0.5f), new(0.1f, 0.4f, 0.6f), new(0f, 0.3f, 0.7f), new(-0.1f, 0.5f, 0.8f),
    ];

    /// <summary>The local position of each template's "Render" child, the muzzle of that weapon.</summary>
    public static readonly Vector3[] RenderPositions =
    [
        Vector3.Zero, new(0f, 1f, 0.2f), new(0f, 1.2f, 0.3f), new(0f, 0.9f, 0.9f), new(0f, 1.1f, 1f),
    ];

    private readonly SavedDataScope data = new();

    public WeaponScope(WeaponType preset = WeaponType.Empty, int savedWeapon = 2, Action<WeaponManager>? configure = null)
    {
        MUtils.Instance.KillAllDoBeforeTime();
        GameDataManager.Instance.loadData();
        GameDataManager.gameParam.curWeaponType = savedWeapon;
        Scenes = SceneRuntime.StartNew();
        Sim = new GameWorld(typeof(WeaponSpawnerSystem), typeof(Ecs_GameHandler));
        Sim.GameState(GameStateData.State.WaitingToStart);
        Templates();

        Role = new SceneObject("Role");
        Role.Transform.Position = new Vector3(3f, 0f, -20f);
        GameManager.Links.RolerObject = () => Role;

        var obj = new SceneObject("WeaponManager");
        obj.SetActive(false);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var offset = new SceneObject("OffsetPoint");
        offset.Transform.SetParent(obj.Transform, false);
        offset.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        Manager = obj.AddComponent<WeaponManager>();
        Manager.manager = Sim.Em;
        Manager.CurWeaponType = preset;
        Manager.WeaponPerfabs = [.. Enumerable.Range(0, 5).Select(TemplateObject)];
        Manager.WeaponMaterials = [.. Materials];
        configure?.Invoke(Manager);
        obj.SetActive(true);
    }

    public SceneRuntime Scenes { get; }

    public GameWorld Sim { get; }

    public WeaponManager Manager { get; }

    public SceneObject Role { get; }

    public Material[] Materials { get; } = [.. Enumerable.Range(1, 4).Select(i => new Material($"Weapon_{i}", ShaderKind.Lit))];

    public static _gameData Saved => GameDataManager.gameParam;

    public EntityQuery Requests => Sim.Em.CreateEntityQuery(ComponentType.ReadOnly<SpanwerData_Weapon>());

    public EntityQuery Weapons => Sim.Em.CreateEntityQuery(ComponentType.ReadOnly<Tag_Weapon>());

    /// <summary>One frame: the simulation, the scripts, the delayed calls.</summary>
    public void Frame()
    {
        Sim.Step(Dt);
        Scenes.Tick(Dt);
        Tweens.Default.Update(Dt, Dt);
    }

    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Dt)
        {
            Frame();
        }
    }

    public void Dispose()
    {
        MUtils.Instance.KillAllDoBeforeTime();
        Scenes.Quit();
        GameManager.Links.Clear();
        Ecs_GameHandler.WeaponManagerObject = null;
        Sim.Dispose();
        data.Dispose();
    }

    private static SceneObject TemplateObject(int index)
    {
        var template = new SceneObject("Weapon_" + index);
        template.SetActive(false);
        template.Transform.LocalPosition = TemplatePositions[index];
        var render = new SceneObject("Render");
        render.Transform.SetParent(template.Transform, false);
        render.Transform.LocalPosition = RenderPositions[index];
        return template;
    }

    private void Templates()
    {
        Entity Template(WeaponType type) => Sim.Create(
            new Prefab(), new Tag_Weapon(), new WeaponParam { Type = type }, new WeaponInputData(), new Translation(), new Rotation());

        Sim.Create(new WeaponPrerfAuthoring
        {
            FaceMask = Template(WeaponType.FaceMask),
            BoxingGloves = Template(WeaponType.BoxingGloves),
            WaterGun = Template(WeaponType.WaterGun),
            Disinfect = Template(WeaponType.Disinfect),
        });
    }
}
