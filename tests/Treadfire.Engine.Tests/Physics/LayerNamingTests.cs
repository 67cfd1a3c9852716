/*
 * Checks the table that links layer numbers and names: lookups both ways, harmless repeats, and
 * the errors for conflicts and for numbers outside 0 to 31.
 */
using Treadfire.Engine.Physics;

namespace Treadfire.Engine.Tests.Physics;

public sealed class LayerNamingTests
{
    [Fact]
    public void The_engine_names_only_its_own_layers_and_a_game_names_the_rest_once()
    {
        Assert.Equal(Layers.Default, Layers.NameToLayer("Default"));
        Assert.Equal(Layers.IgnoreRaycast, Layers.NameToLayer("Ignore Raycast"));
        // Slot 30 must still be unnamed here. Names are static and outlive the test, so naming
        // this slot elsewhere in the same process would break the check.
        Assert.Equal("", Layers.LayerToName(30));

        Layers.Name(30, "Scenery");
        Layers.Name(30, "Scenery"); // again, the same: nothing changes
        Assert.Equal(30, Layers.NameToLayer("Scenery"));
        Assert.Equal("Scenery", Layers.LayerToName(30));
    }

    [Theory]
    [InlineData(Layers.Default, "Water")]   // a slot that already has another name
    [InlineData(31, "Default")]             // a name another slot already has
    public void Naming_over_a_taken_slot_or_name_throws(int layer, string name) =>
        Assert.Throws<InvalidOperationException>(() => Layers.Name(layer, name));

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Naming_outside_the_table_throws(int layer) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Name(layer, "Outside"));
}
