/*
 * Pins down the names and integer values of the game's enums and the zero state of two component
 * structs. Enums feeds one theory, which rebuilds the name and value pairs by reflection and
 * compares them with the table. The other two tests read default structs, whose meaning depends on
 * those zero values.
 */
namespace Kelvaron.Game.Tests.Ecs;

public class ComponentCatalogueTests
{
    // Members in value order; each enum's values run 0, 1, 2, ... without gaps. Saved data,
    // templates and event payloads carry these as plain integers, so a renumbering breaks them.
    public static TheoryData<Type, string[]> Enums => new()
    {
        { typeof(WeaponType), ["Empty", "FaceMask", "BoxingGloves", "WaterGun", "Disinfect"] },
        { typeof(WeaponState), ["Enable", "Disable", "Shooting", "Backing", "Remove", "Lost", "LostBacking"] },
        { typeof(RoleState), ["Controled", "Auto", "Uncontrol", "BeHited", "Fly", "Dead"] },
        { typeof(VirusType), ["Green", "Red", "Purple", "Yellow"] },
        { typeof(BulletType), ["Player", "Virus_Red", "None"] },
        { typeof(SpawnerType), ["Rect", "Frame", "Circle", "Ring"] },
        {
            typeof(ItemType),
            ["CheckPoint", "FinalPoint", "StartPoint", "EndPoint", "Coin", "Box", "Box2", "Button", "Door", "Block_Front", "Block_Behind"]
        },
        { typeof(TriggerZoneType), ["WaterGunBoomA", "WaterGunBoomB", "DisinfectFog", "BoxingBoom"] },
        { typeof(DynamicMoveType), ["MoveAndRotation", "HideAndShow", "Shoot", "Free"] },
        { typeof(DynamicLoopType), ["Once", "YoYo", "Add", "Restart"] },
        { typeof(VFXType), ["GreenBulet", "WaterGunBulet", "WaterBoom", "WaterBoomBig", "DisinfectWater", "Role"] },
        {
            typeof(GameStateData.State),
            ["Readying", "WaitingToStart", "Playing", "Pause", "ChangeWeapon", "WaitToExtra", "Dead", "Falling"]
        },
    };

    [Theory]
    [MemberData(nameof(Enums))]
    public void Enum_members_have_their_fixed_32_bit_values(Type enumType, string[] namesByValue)
    {
        // Checked separately because Convert.ToInt32 below would also accept an enum backed by a
        // byte or a short.
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(enumType));
        // A second name for an existing value adds another entry here, so an alias fails the
        // comparison just as a gap or a new member does.
        var actual = Enum.GetValues(enumType).Cast<object>()
            .Select(v => (Name: Enum.GetName(enumType, v), Value: Convert.ToInt32(v)))
            .OrderBy(m => m.Value)
            .ToArray();
        // A name's position is its required value: "WaterGun" at index 3 must equal 3. Adding a
        // member therefore means adding its name at the matching place.
        var expected = namesByValue.Select((name, value) => (Name: (string?)name, Value: value)).ToArray();
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_fresh_weapon_state_is_enabled_with_an_empty_gauge()
    {
        var input = default(WeaponInputData);

        // Holds because Enable is 0; giving 0 to another state would change what a zeroed
        // component means.
        Assert.Equal(WeaponState.Enable, input.CurState);
        Assert.Equal((0, 0f, false, false, 0f, 0f, 0f),
            (input.Level, input.CurTime, input.IsPowerMax, input.IsMaxShooting, input.CurPower, input.PowerTime, input.FloatParam));
    }

    [Fact]
    public void Waiting_tag_is_not_removable_by_default()
    {
        Assert.False(default(Tag_WaitInited).IsRemoveAble);
    }
}
