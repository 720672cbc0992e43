/*
 * Checks the unlock texts, where the character at an index is 1 for an unlocked item and 0 for a
 * locked one. Set and Pad lengthen a text that is too short by whole blocks of five zeros.
 */
using Kelvaron.Game;

namespace Kelvaron.Game.Tests.Data;

public class UnlockFlagsTests
{
    [Theory]
    [InlineData(WeaponType.FaceMask, true)]
    [InlineData(WeaponType.BoxingGloves, true)]
    [InlineData(WeaponType.WaterGun, false)]
    [InlineData(WeaponType.Disinfect, false)]
    [InlineData(WeaponType.Empty, false)]
    public void The_default_weapon_text_unlocks_the_first_two(WeaponType weapon, bool unlocked)
    {
        Assert.Equal(unlocked, UnlockFlags.IsWeaponUnlocked(new _gameData().weaponUnlockData, weapon));
    }

    /// <summary>
    /// With two ones the next weapon has index 2. Null and empty text count as nothing unlocked.
    /// </summary>
    [Theory]
    [InlineData("11000000000000", 2)]
    [InlineData("11100000000000", 3)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void The_next_weapon_sits_at_the_count_of_unlocked_ones(string? flags, int slot)
    {
        Assert.Equal(slot, UnlockFlags.NextWeaponSlot(flags));
    }

    /// <summary>
    /// Index 12 in a text of 5 needs two blocks, giving length 15. Setting a slot that is already 1
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData("1000", 2, "1010")]
    [InlineData("1000", 4, "100010000")]
    [InlineData("00000", 12, "000000000000100")]
    [InlineData("", 0, "10000")]
    [InlineData("1100", 0, "1100")]
    public void Setting_a_slot_past_the_end_appends_whole_blocks(string flags, int index, string expected)
    {
        Assert.Equal(expected, UnlockFlags.Set(flags, index));
    }

    /// <summary>
    /// For 15 skins the length goes 4, 9, 14, 19. With 9 skins it stops at 9, because covering the
    /// count exactly is enough.
    /// </summary>
    [Theory]
    [InlineData("1000", 3, "1000")]
    [InlineData("1000", 4, "1000")]
    [InlineData("1000", 5, "100000000")]
    [InlineData("1000", 15, "1000000000000000000")]
    [InlineData("1000", 9, "100000000")]
    public void Padding_for_the_skins_keeps_the_text_at_least_as_long_as_the_catalogue(string flags, int skins, string expected)
    {
        Assert.Equal(expected, UnlockFlags.Pad(flags, skins));
    }
}
