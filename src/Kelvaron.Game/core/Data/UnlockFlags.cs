namespace Kelvaron.Game;

/// <summary>
/// The unlock texts of the saved record (<c>weaponUnlockData</c>, <c>skinUnlockData</c>,
/// <c>achievementUnlockData</c>): one character per slot, '1' unlocked or collected, '0' not.
/// </summary>
public static class UnlockFlags
{
    /// <summary>The block appended when a text is too short for the slots it must hold.</summary>
    public const string Block = "00000";

    public static bool IsSet(string? flags, int index) =>
        flags is not null && index >= 0 && index < flags.Length && flags[index] == '1';

    public static int CountSet(string? flags) => flags?.Count(c => c == '1') ?? 0;

    /// <summary>The text with slot <paramref name="index"/> set, extended by whole blocks when it is too short.</summary>
    public static string Set(string? flags, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        string text = flags ?? "";
        while (index >= text.Length) text += Block;
        return string.Concat(text.AsSpan(0, index), "1", text.AsSpan(index + 1));
    }

    /// <summary>
    /// Makes room for <paramref name="slots"/> slots the way the skins are kept: when there are at least as many
    /// slots as characters, ceil((slots − length) ÷ 5) blocks are appended.
    /// </summary>
    public static string Pad(string? flags, int slots)
    {
        string text = flags ?? "";
        if (slots < text.Length) return text;
        int blocks = (slots - text.Length + Block.Length - 1) / Block.Length;
        for (int i = 0; i < blocks; i++) text += Block;
        return text;
    }

    /// <summary>Slot of a weapon in <c>weaponUnlockData</c>: <c>FaceMask</c> is slot 0.</summary>
    public static int WeaponSlot(WeaponType weapon) => (int)weapon - 1;

    public static bool IsWeaponUnlocked(string? weaponUnlockData, WeaponType weapon) =>
        IsSet(weaponUnlockData, WeaponSlot(weapon));

    /// <summary>Weapons unlock in order, so the next one to unlock sits at the slot equal to the number unlocked.</summary>
    public static int NextWeaponSlot(string? weaponUnlockData) => CountSet(weaponUnlockData);
}
