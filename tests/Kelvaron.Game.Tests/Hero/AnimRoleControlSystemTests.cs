/*
 * Checks which clip, speed and follow-up clip the animation system requests for the hero. The
 * inputs are role state, touch, held weapon and game state, and the request is written into the
 * hero's SimpleAnim. Each test builds those entities, takes one step and reads SimpleAnim back.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Game.Tests.Hero;

public class AnimRoleControlSystemTests : IDisposable
{
    private const float Dt = GameWorld.Dt;

    private readonly GameWorld world = new(typeof(AnimRoleControlSystem));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The drag is the gap between the two positions: curPos stays at zero and beginPos carries the
    /// distance. The named rows below use phase 0 for pressed, 1 for dragging, 2 for released and
    /// -1 for idle.
    /// </summary>
    private static TouchInputData Touch(int phase, float dragZ = 0f, float dragX = 0f) =>
        new() { touchType = phase, beginPos = new Vector3(dragX, 0, dragZ), curPos = Vector3.Zero };

    /// <summary>
    /// Marked as initialised, so the step skips the first-run request that the last row of Requests
    /// covers.
    /// </summary>
    private static SimpleAnim Playing(int clip, float speed = 0.5f, int next = -1) =>
        new() { IsInited = true, ClipIndex = clip, Speed = speed, NextClipIndex = next };

    private Entity Hero(SimpleAnim anim, RoleState state, TouchInputData touch)
    {
        var hero = world.Hero(touch, new MovementInputData { CurRoleState = state, IsActive = true });
        world.Add(hero, anim);
        return hero;
    }

    /// <summary>
    /// The weapon is an entity apart from the hero; without one, the clips come from the block at
    /// 0.
    /// </summary>
    private void Weapon(WeaponType type) => world.Create(new WeaponParam { Type = type }, new WeaponInputData());

    // (role state, touch, current request) → (clip, speed, next clip, restart requested), with the boxing gloves (b = 5).
    public static TheoryData<string, RoleState, TouchInputData, SimpleAnim, int, float, int, bool> Requests => new()
    {
        { "hit starts", RoleState.BeHited, Touch(1, 100), Playing(6), 3, 1.5f, -1, true },
        { "hit goes on", RoleState.BeHited, Touch(1, 100), Playing(3, 0.7f), 3, 0.7f, -1, false },
        { "hit ends", RoleState.Controled, Touch(1, 100), Playing(3), 4, 2.5f, 5, true },
        { "recovering ignores touches", RoleState.Controled, Touch(2), Playing(4, 2.5f, 5), 4, 2.5f, 5, false },
        { "pressed", RoleState.Controled, Touch(0), Playing(5), 5, 1f, -1, false },
        { "dragging", RoleState.Controled, Touch(1, 10), Playing(5, 1f, 5), 6, 3f * 10f * Dt, -1, true },
        { "dragging fast", RoleState.Controled, Touch(1, 1000), Playing(6), 6, 1.5f, -1, false },
        { "dragging sideways only a wobble", RoleState.Controled, Touch(1, 0, 0.05f), Playing(5, 0.5f, 5), 5, 0.5f, 5, false },
        { "released", RoleState.Controled, Touch(2), Playing(6), 7, 1.75f, 5, true },
        { "idle", RoleState.Controled, Touch(-1), Playing(6), 6, 0.5f, -1, false },
        { "flying", RoleState.Fly, Touch(2), Playing(6), 6, 0.5f, -1, false },
        { "first run starts idle", RoleState.Auto, Touch(-1), new SimpleAnim { ClipIndex = 0, Speed = 1f, NextClipIndex = -1 }, 5, 1f, 5, true },
    };

    /// <summary>
    /// Drag speed is 3 × distance × Dt with a ceiling of 1.5: at 1/60 s a drag of 10 gives 0.5,
    /// while 1000 would give 50 and is held at 1.5. Gloves use clips 5 to 7, but the hit and
    /// recovery clips 3 and 4 do not shift with the weapon.
    /// </summary>
    [Theory]
    [MemberData(nameof(Requests))]
    public void The_clip_request_follows_the_role_state_and_touch(
        string name, RoleState state, TouchInputData touch, SimpleAnim before, int clip, float speed, int next, bool restart)
    {
        world.GameState();
        Weapon(WeaponType.BoxingGloves);
        var hero = Hero(before, state, touch);

        world.Step();

        var anim = world.Get<SimpleAnim>(hero);
        Assert.True(anim.IsInited, name);
        // The restart flag is expected only where the clip changes; a drag that is already on clip
        // 6 just gets a new speed.
        Assert.Equal((clip, next, restart), (anim.ClipIndex, anim.NextClipIndex, anim.IsChangeAnim));
        Assert.Equal(speed, anim.Speed, 5);
    }

    /// <summary>
    /// The run clip is the block's first clip plus one: 0 + 1 with no weapon or a face mask, 10 + 1
    /// for the water gun and 15 + 1 for the disinfectant.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(WeaponType.FaceMask, 1)]
    [InlineData(WeaponType.WaterGun, 11)]
    [InlineData(WeaponType.Disinfect, 16)]
    public void The_run_clip_comes_from_the_held_weapons_block(WeaponType? weapon, int runClip)
    {
        world.GameState();
        if (weapon is { } type)
        {
            Weapon(type);
        }

        var hero = Hero(Playing(0), RoleState.Controled, Touch(1, 50));
        world.Step();

        Assert.Equal(runClip, world.Get<SimpleAnim>(hero).ClipIndex);
    }

    [Theory]
    [InlineData(GameStateData.State.Dead, WeaponType.FaceMask)]
    [InlineData(GameStateData.State.Playing, WeaponType.Empty)]
    public void A_dead_hero_or_an_empty_weapon_leaves_the_request_untouched(GameStateData.State state, WeaponType weapon)
    {
        world.GameState(state);
        Weapon(weapon);
        // IsInited is left false, so this also shows that the first-run setup is held back; a hit
        // would otherwise request clip 3.
        var before = new SimpleAnim { ClipIndex = 2, Speed = 0.3f, NextClipIndex = 7 };
        var hero = Hero(before, RoleState.BeHited, Touch(1, 50));

        world.Step();

        // Compares the whole struct, so a change to any field fails the test.
        Assert.Equal(before, world.Get<SimpleAnim>(hero));
    }

    [Fact]
    public void While_paused_the_request_still_follows_the_finger()
    {
        world.GameState(GameStateData.State.Pause);
        var hero = Hero(Playing(0), RoleState.Controled, Touch(1, 50));

        world.Step();

        // No weapon is placed, so dragging requests clip 1, just as it does while playing.
        Assert.Equal(1, world.Get<SimpleAnim>(hero).ClipIndex);
    }
}
