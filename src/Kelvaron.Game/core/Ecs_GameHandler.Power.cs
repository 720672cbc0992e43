namespace Kelvaron.Game;

public sealed partial class Ecs_GameHandler
{
    /// <summary>Power a fallen virus of type parameter 3 adds to the weapon.</summary>
    public const float StrongVirusPower = 0.05f;

    /// <summary>Power any other fallen virus adds.</summary>
    public const float VirusPower = 0.01f;

    // Sums of the steps carry float rounding: a hundred steps of 0.01 come to 0.9999993. The smallest step is far
    // above this margin, so the gauge fills at the fall that brings it to 1 and never one fall late.
    private const float FullPowerMargin = 1e-4f;

    private void ChargePower(int virusTypeParam)
    {
        if (weaponInputQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var weapon = weaponInputQuery.GetSingleton<WeaponInputData>();
        if (weapon.IsPowerMax)
        {
            return;
        }

        var power = weapon.CurPower + (virusTypeParam == 3 ? StrongVirusPower : VirusPower);
        if (power >= 1f - FullPowerMargin)
        {
            weapon.IsPowerMax = true;
            weapon.CurPower = 1f;
        }
        else
        {
            weapon.CurPower = power;
        }

        weaponInputQuery.SetSingleton(weapon);
        OnWeaponPowerAdd?.Invoke(this, new EcsParam_EventArgs { FloatParam = weapon.CurPower });
    }
}
