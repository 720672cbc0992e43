/*
 * Checks how weapon shots reach the handler's listeners as shoot and power events, and how the
 * weapon manager's scene object follows the current weapon entity. The constructor starts play, so
 * a test only has to create a weapon and then touch and release to fire it. Shots turns the heard
 * events into short texts that can be compared in order. The binding test also needs a scene
 * runtime, because the object moves only when that runtime ticks.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Controller;

[Collection(ControllerCollection.Name)]
public sealed class WeaponTests : IDisposable
{
    private readonly ControllerWorld world = new();

    public WeaponTests() => world.StartPlay();

    public void Dispose() => world.Dispose();

    private Entity Weapon(WeaponInputData input = default)
    {
        var em = world.Sim.Em;
        var e = em.CreateEntity();
        em.AddComponent<Tag_Weapon>(e);
        em.AddComponentData(e, new Translation { Value = new Vector3(0f, 0.5f, 2f) });
        em.AddComponentData(e, new Rotation { Value = Quaternion.Identity });
        em.AddComponentData(e, new CompositeScale { Value = Matrix4x4.Identity });
        em.AddComponentData(e, input);
        // The times are short enough for a shot to start and end within the 60 steps the tests
        // run.
        em.AddComponentData(e, new WeaponParam
        {
            Type = WeaponType.FaceMask,
            Range = 10f,
            ShootTime = 0.25f,
            MaxTime = 0.5f,
            BackTime = 0.25f,
            ShootSpeed = 10f,
            BaseScale = Vector3.One,
        });
        return e;
    }

    /// <summary>
    /// IntParamA is 0 at the start of a shot and 1 at its end, so a full-power shot ends as "shoot
    /// 1 strong". Any other event with these arguments is shown as "power" and its float, whatever
    /// its name, and the rest show their name only.
    /// </summary>
    private List<string> Shots() =>
    [
        .. world.Heard.Select(h => h.Args is Ecs_GameHandler.EcsParam_EventArgs e
            ? h.Name == "WeaponShoot" ? $"shoot {e.IntParamA} {(e.BoolParam ? "strong" : "normal")}" : $"power {e.FloatParam}"
            : h.Name),
    ];

    private void FireAndWait()
    {
        world.Touch();
        world.Release();
        world.Sim.Run(60);
    }

    [Fact]
    public void A_normal_shot_is_relayed_at_its_start_and_its_end_and_leaves_the_power_alone()
    {
        // IsPowerMax stays false, so the shot is a normal one and the 0.3 must survive it.
        var weapon = Weapon(new WeaponInputData { CurPower = 0.3f });

        FireAndWait();

        Assert.Equal(["shoot 0 normal", "shoot 1 normal"], Shots());
        Assert.All(world.Heard, h => Assert.Equal(weapon, ((Ecs_GameHandler.EcsParam_EventArgs)h.Args).entity));
        Assert.Equal(0.3f, world.Sim.Get<WeaponInputData>(weapon).CurPower);
    }

    [Fact]
    public void The_end_of_a_strong_shot_reports_the_power_emptied()
    {
        Weapon(new WeaponInputData { CurPower = 1f, IsPowerMax = true });

        FireAndWait();

        Assert.Equal(["shoot 0 strong", "shoot 1 strong", "power 0"], Shots());
    }

    [Fact]
    public void Outside_play_a_shot_start_is_dropped_and_a_shot_end_is_still_relayed()
    {
        // Heard by the weapon system's subscribers before the controller: the state has left play when it looks.
        world.Sim.System<WeaponControlSystem>().OnWeaponShoot += (_, _) => world.Sim.SetState(GameStateData.State.Pause);
        // Delegates run in the order they were added. The test relies on this call to put the
        // controller's subscription behind the lambda above.
        world.Handler.SetSystemsEnabled(true);
        Weapon(new WeaponInputData { CurPower = 1f, IsPowerMax = true });

        world.Touch();
        world.Release();
        for (var i = 0; i < 60; i++)
        {
            // The lambda leaves the state at Pause after each shoot event, so play is restored
            // before every step to let the shot run to its end.
            world.Sim.SetState(GameStateData.State.Playing);
            world.Sim.Step();
        }

        Assert.Equal(["shoot 1 strong", "power 0"], Shots());
    }

    [Fact]
    public void NewWeaponBinding_makes_the_weapon_managers_object_follow_the_current_weapon()
    {
        var runtime = SceneRuntime.StartNew();
        var weaponObject = new SceneObject("WeaponManager");
        Ecs_GameHandler.WeaponManagerObject = () => weaponObject;
        var first = Weapon();

        world.Handler.NewWeaponBinding();
        // The object takes over the weapon's position during the tick, so each binding is followed
        // by one before the checks.
        runtime.Tick(1f / 60f);

        Assert.Same(weaponObject.Transform, world.Sim.Em.GetComponentObject<Transform>(first));
        Assert.Equal(new Vector3(0f, 0.5f, 2f), weaponObject.Transform.Position);

        // A weapon change: the old weapon goes, the new one is bound a moment later.
        world.Sim.Em.DestroyEntity(first);
        var second = Weapon();
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        world.Sim.Set(second, new Translation { Value = new Vector3(4f, 0f, -6f) });
        world.Sim.Set(second, new Rotation { Value = turned });
        runtime.Tick(1f / 60f);
        // The bound weapon is gone and the new one is not bound yet, so the object keeps its last
        // position.
        Assert.Equal(new Vector3(0f, 0.5f, 2f), weaponObject.Transform.Position);

        world.Handler.NewWeaponBinding();
        runtime.Tick(1f / 60f);

        // Binding again must reuse the tracker, as a second one would also write to the same
        // transform.
        Assert.Single(weaponObject.GetComponents<EntityTracker>());
        Assert.Equal(new Vector3(4f, 0f, -6f), weaponObject.Transform.Position);
        // The dot product of two unit quaternions is 1 when they are equal, and the margin allows
        // for float rounding.
        Assert.True(Quaternion.Dot(turned, weaponObject.Transform.Rotation) > 0.9999f);
    }
}
