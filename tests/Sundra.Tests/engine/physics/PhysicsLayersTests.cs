
/*
 * Pins the table of layer names behind PhysicsLayers: the game's layers resolve both ways, and
 * Define refuses a layer or name that is taken, out of range or empty. The table is reached
 * through static calls and so shared between tests, which is why the refused cases also check the
 * lookups afterwards.
 */
namespace Sundra.Tests;

public sealed class PhysicsLayersTests
{
    [Theory]
    [InlineData(GameLayers.Boundary, "Boundary")]
    [InlineData(GameLayers.Ball, "Ball")]
    [InlineData(GameLayers.CutLines, "CutLines")]
    [InlineData(GameLayers.Item, "Item")]
    public void The_game_layers_keep_the_numbers_scene_files_and_traces_know_even_when_defined_again(int layer, string name)
    {
        GameLayers.Register();

        Assert.Equal(layer, PhysicsLayers.NameToLayer(name));
        Assert.Equal(name, PhysicsLayers.LayerToName(layer));
    }

    [Theory]
    [InlineData(GameLayers.Ball, "Bumper", "layer 9 is already \"Ball\"")]
    [InlineData(PhysicsLayers.TransparentFX, "Glass", "layer 1 is already \"TransparentFX\"")]
    [InlineData(20, "Boundary", "\"Boundary\" is already layer 8")]
    [InlineData(20, "Default", "\"Default\" is already layer 0")]
    public void A_layer_or_a_name_already_given_is_not_given_again(int layer, string name, string message)
    {
        // Read before the refused call, so that the checks at the end show it changed neither
        // direction, even where only one of the two was taken.
        string layerName = PhysicsLayers.LayerToName(layer);
        int nameLayer = PhysicsLayers.NameToLayer(name);

        var e = Assert.Throws<InvalidOperationException>(() => PhysicsLayers.Define(layer, name));
        Assert.Equal(message, e.Message);

        Assert.Equal(layerName, PhysicsLayers.LayerToName(layer));
        Assert.Equal(nameLayer, PhysicsLayers.NameToLayer(name));
    }

    [Theory]
    [InlineData(-1, "Far")]
    [InlineData(32, "Far")]
    [InlineData(20, "")]
    public void A_layer_outside_a_mask_or_an_empty_name_is_refused(int layer, string name)
    {
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException. Layers -1 and
        // 32 lie just outside the 32 bits of an int mask.
        Assert.ThrowsAny<ArgumentException>(() => PhysicsLayers.Define(layer, name));

        Assert.Equal(-1, PhysicsLayers.NameToLayer("Far"));
        Assert.Equal("", PhysicsLayers.LayerToName(20));
        Assert.Equal("", PhysicsLayers.LayerToName(layer));
    }
}
