using System.Runtime.CompilerServices;

namespace Kelvaron.Host;

/// <summary>
/// .NET seeds <see cref="HashCode"/> anew in every process. The physics library keeps its broad-phase pairs in a
/// table hashed with it, so the order in which new contacts are made differs from process to process, and it reaches
/// the results (most likely through the numbering of contact islands, since a contact with the carried weapon is
/// solved with one island while it moves the bodies of another): two seeded runs parted after some minutes, and with
/// the seed fixed they no longer do. A seeded run therefore fixes the
/// seed, so that it replays the same game. Hash flooding, which the per-process seed guards against, is no concern
/// for a game that hashes only its own data.
/// </summary>
internal static class RepeatableHashing
{
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint Seed(HashCode owner);

    /// <summary>Fixes the seed from <paramref name="seed"/>; false when this runtime keeps it elsewhere.</summary>
    public static bool TryFix(int seed)
    {
        // Made first, so that its own initialisation cannot overwrite the seed set here.
        _ = HashCode.Combine(0);
        try
        {
            Seed(default) = unchecked((uint)seed * 2654435761u) ^ 0x9E3779B9u;
            return true;
        }
        catch (MissingFieldException)
        {
            return false;
        }
    }
}
