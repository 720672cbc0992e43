/*
 * Tests how the weapon spawner answers request entities, in a world created with that system
 * alone. Each test sets up templates, a current weapon and requests as it needs them, steps the
 * world, and then reads which entities carry the weapon, removal and request components. Requests
 * are consumed when they are served, so the number left tells whether the system acted. Retiring a
 * weapon only swaps its tags, which is why the old entity can still be inspected afterwards.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Game.Tests.Hero;

namespace Kelvaron.Game.Tests.WeaponSwitch;

public sealed class WeaponSpawnerSystemTests : IDisposable
{
    private readonly GameWorld world = new(typeof(WeaponSpawnerSystem));

    public void Dispose() => world.Dispose();

    private EntityQuery Weapons => world.Em.CreateEntityQuery(ComponentType.ReadOnly<Tag_Weapon>());

    /// <summary>
    /// The Prefab component keeps a template out of the Weapons query even though it carries
    /// Tag_Weapon; without it, the tests that expect a single weapon would count the templates too.
    /// </summary>
    private Entity Template(WeaponType type)
    {
        var e = world.Create(
            new Prefab(),
            new Tag_Weapon(),
            new WeaponParam { Type = type, Range = 10f },
            new WeaponInputData(),
            new Translation(),
            new Rotation { Value = Quaternion.Identity });
        return e;
    }

    private void Templates()
    {
        world.Create(new WeaponPrerfAuthoring
        {
            FaceMask = Template(WeaponType.FaceMask),
            BoxingGloves = Template(WeaponType.BoxingGloves),
            WaterGun = Template(WeaponType.WaterGun),
            Disinfect = Template(WeaponType.Disinfect),
        });
    }

    /// <summary>
    /// Rotation is nullable because Quaternion.Identity cannot be a default argument, and a default
    /// Quaternion is all zeros, which is no rotation.
    /// </summary>
    private Entity Request(WeaponType type, Vector3 pos = default, Quaternion? rot = null) =>
        world.Create(new SpanwerData_Weapon { type = type, Pos = pos, Rot = rot ?? Quaternion.Identity });

    /// <summary>
    /// Built like a template but without Prefab, so the spawner sees it as the weapon in hand.
    /// </summary>
    private Entity CurrentWeapon() =>
        world.Create(new Tag_Weapon(), new WeaponParam { Type = WeaponType.FaceMask }, new WeaponInputData(), new Translation(), new Rotation());

    private int Requests => world.Em.CreateEntityQuery(ComponentType.ReadOnly<SpanwerData_Weapon>()).CalculateEntityCount();

    [Theory]
    [InlineData(WeaponType.FaceMask)]
    [InlineData(WeaponType.BoxingGloves)]
    [InlineData(WeaponType.WaterGun)]
    [InlineData(WeaponType.Disinfect)]
    public void A_first_request_creates_only_the_requested_weapon_at_the_requested_pose(WeaponType type)
    {
        Templates();
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Request(type, new Vector3(1f, 0.5f, -3f), turned);

        world.Step();

        var weapon = Assert.Single(Weapons.ToEntityArray());
        Assert.Equal(type, world.Get<WeaponParam>(weapon).Type);
        Assert.Equal(new Vector3(1f, 0.5f, -3f), world.Get<Translation>(weapon).Value);
        Assert.True(Quaternion.Dot(turned, world.Get<Rotation>(weapon).Value) > 0.9999f);
        // Disinfect alone starts with the waiting tag; the other three must come without it.
        Assert.Equal(type == WeaponType.Disinfect, world.Em.HasComponent<Tag_WaitInited>(weapon));
        Assert.False(world.Em.HasComponent<Tag_Remove>(weapon));
        Assert.Equal(0, Requests);
    }

    [Fact]
    public void A_request_retires_the_current_weapon_for_removal()
    {
        Templates();
        var old = CurrentWeapon();
        Request(WeaponType.WaterGun);

        world.Step();

        // Losing Tag_Weapon matters as much as gaining Tag_Remove: the old entity drops out of the
        // query at once, leaving the new weapon as the single match.
        Assert.False(world.Em.HasComponent<Tag_Weapon>(old));
        Assert.True(world.Em.HasComponent<Tag_Remove>(old));
        var weapon = Assert.Single(Weapons.ToEntityArray());
        Assert.Equal(WeaponType.WaterGun, world.Get<WeaponParam>(weapon).Type);
    }

    /// <summary>
    /// Both requests act on the weapon that was there when the frame began, and neither retires
    /// what the other creates, so the frame ends with two weapons.
    /// </summary>
    [Fact]
    public void Two_requests_in_one_frame_retire_the_same_weapon_and_both_new_weapons_survive()
    {
        Templates();
        var old = CurrentWeapon();
        Request(WeaponType.BoxingGloves);
        Request(WeaponType.Disinfect);

        world.Step();

        Assert.True(world.Em.HasComponent<Tag_Remove>(old));
        // Sorting by type keeps the assertion independent of the order in which the query returns
        // entities.
        var types = Weapons.ToEntityArray().Select(e => world.Get<WeaponParam>(e).Type).Order().ToArray();
        Assert.Equal([WeaponType.BoxingGloves, WeaponType.Disinfect], types);
        Assert.Equal(0, Requests);
    }

    /// <summary>
    /// Empty has no template, yet the request is still served: the old weapon goes and the request
    /// is consumed.
    /// </summary>
    [Fact]
    public void A_request_for_the_empty_hand_retires_the_weapon_and_creates_none()
    {
        Templates();
        var old = CurrentWeapon();
        Request(WeaponType.Empty);

        world.Step();

        Assert.True(world.Em.HasComponent<Tag_Remove>(old));
        Assert.Empty(Weapons.ToEntityArray());
        Assert.Equal(0, Requests);
    }

    [Fact]
    public void A_request_made_before_the_templates_exist_waits_for_them()
    {
        var old = CurrentWeapon();
        Request(WeaponType.FaceMask);

        // Without the template entity the system leaves everything alone, so neither the request
        // nor the old weapon changes over two steps. Once the templates exist, a single step
        // serves the waiting request.
        world.Run(2);

        Assert.Equal(1, Requests);
        Assert.True(world.Em.HasComponent<Tag_Weapon>(old));

        Templates();
        world.Step();

        Assert.Equal(0, Requests);
        Assert.True(world.Em.HasComponent<Tag_Remove>(old));
        Assert.Equal(WeaponType.FaceMask, world.Get<WeaponParam>(Assert.Single(Weapons.ToEntityArray())).Type);
    }
}
