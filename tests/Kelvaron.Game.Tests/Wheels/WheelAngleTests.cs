/*
 * Checks the angle arithmetic of the wheel without opening a panel. A draw becomes a stop angle
 * two full turns on, the stop angle names one of six sectors of 60 degrees, and the resting angle
 * keeps the pointer off the edges between them. The last step must not change the sector, because
 * that sector decides what is paid.
 */
namespace Kelvaron.Game.Tests.Wheels;

public sealed class WheelAngleTests
{
    /// <summary>
    /// The stop is −720 less the size of the draw within one turn, so 420 stops like 60, at −780,
    /// and −30 stops like 30, at −750. An angle of −780 is 300 within the turn, which is sector 5.
    /// </summary>
    [Theory]
    [InlineData(0f, -720f, 0)]
    [InlineData(0.4f, -720.4f, 5)]
    [InlineData(30f, -750f, 5)]
    [InlineData(59.6f, -779.6f, 5)]
    [InlineData(60f, -780f, 5)]
    [InlineData(60.4f, -780.4f, 4)]
    [InlineData(299.6f, -1019.6f, 1)]
    [InlineData(300.4f, -1020.4f, 0)]
    [InlineData(359.85f, -1079.85f, 0)]
    [InlineData(-30f, -750f, 5)]
    [InlineData(420f, -780f, 5)]
    public void A_draw_stops_two_turns_on_and_pays_the_sector_at_360_less_the_draw(float v, float stop, int sector)
    {
        float endAngle = TurntableSpinAngles.StopAngleFor(v);

        Assert.Equal(stop, endAngle, 3);
        Assert.Equal(sector, TurntableSpinAngles.SectorAt(endAngle));
    }

    /// <summary>
    /// An angle above 0 is lowered by a full turn, so 90 becomes −270, and 360 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, -270f)]
    [InlineData(359f, -1f)]
    [InlineData(360f, 0f)]
    public void The_clockwise_angle_lies_in_minus_360_to_0(float eulerZ, float clockwise)
    {
        Assert.Equal(clockwise, TurntableSpinAngles.ClockwiseOf(eulerZ), 4);
    }

    /// <summary>
    /// These are the inputs that could yield an index outside 0 to 5: a full turn, a hair below
    /// zero, and values that are not finite, which fall back to sector 0.
    /// </summary>
    [Theory]
    [InlineData(360f, 0)]
    [InlineData(-0.0001f, 5)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void A_wheel_angle_always_names_one_of_the_six_sectors(float degrees, int sector)
    {
        Assert.Equal(sector, TurntableSpinAngles.SectorAt(degrees));
    }

    /// <summary>
    /// Stops closer than 1.5 degrees to an edge are moved to that distance on their own side: −720
    /// belongs to sector 0 and goes up to −718.5, −720.4 belongs to sector 5 and goes down to
    /// −721.5. Stops in mid-sector stay as they are.
    /// </summary>
    [Theory]
    [InlineData(-750f, -750f)]
    [InlineData(-720f, -718.5f)]
    [InlineData(-720.4f, -721.5f)]
    [InlineData(-779.9f, -778.5f)]
    [InlineData(-780.2f, -781.5f)]
    [InlineData(-1078.6f, -1078.5f)]
    [InlineData(-1050f, -1050f)]
    public void A_stop_next_to_a_sector_edge_rests_a_little_inside_the_sector_it_pays(float stop, float rest)
    {
        float resting = TurntableSpinAngles.RestingAngle(stop);

        Assert.Equal(rest, resting, 3);
        Assert.Equal(TurntableSpinAngles.SectorAt(stop), TurntableSpinAngles.SectorAt(resting));
    }
}
