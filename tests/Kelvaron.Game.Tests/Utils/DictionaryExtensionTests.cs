/*
 * Checks that TryGet returns the stored value, and for a missing key the default of the value
 * type: null for a string, 0 for an int.
 */
namespace Kelvaron.Game.Tests.Utils;

public class DictionaryExtensionTests
{
    [Fact]
    public void TryGet_returns_the_stored_value_or_the_empty_default()
    {
        var panels = new Dictionary<string, string> { ["SetPanel"] = "Pref/UI/SetPanel" };
        var counts = new Dictionary<int, int> { [1] = 5 };

        Assert.Equal("Pref/UI/SetPanel", panels.TryGet("SetPanel"));
        Assert.Null(panels.TryGet("ShopPanel"));
        Assert.Equal(5, counts.TryGet(1));
        Assert.Equal(0, counts.TryGet(2));
    }
}
