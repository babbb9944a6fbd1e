/*
 * Checks the table that ties layer numbers to names and builds masks from them, and the JSON form
 * of a mask. Lookups of unknown layers give a neutral answer, while a definition that would clash
 * throws.
 */
using System.Text.Json;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Physics;

namespace SafeCrossing.Engine.Tests.Physics;

public class LayerTableTests
{
    [Fact]
    public void Engine_layers_are_named_and_the_game_adds_its_own()
    {
        var layers = new GameEngine().Physics.Layers;
        Assert.Equal(["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"], Enumerable.Range(0, 6).Select(layers.LayerToName));

        layers.Define(8, "Track");
        Assert.Equal(8, layers.NameToLayer("Track"));
        // Each layer sets one bit: 256 for layer 8 and 32 for layer 5 give 288.
        Assert.Equal((1 << 8) | (1 << 5), layers.GetMask("Track", "UI").Value);
        Assert.Equal(-1, layers.NameToLayer("Road"));
        Assert.Equal("", layers.LayerToName(40));

        using var log = LogCapture.Start();
        // The unknown name adds no bit and is logged; the known one still counts.
        Assert.Equal(1 << 8, layers.GetMask("Track", "Road").Value);
        Assert.True(log.Contains("There is no layer named 'Road'."));
    }

    /// <summary>
    /// In turn: a number past 31, a number already named, and a name already in use.
    /// </summary>
    [Theory]
    [InlineData(32, "Track")]
    [InlineData(2, "Track")]
    [InlineData(9, "Water")]
    public void Layer_names_that_would_clash_are_refused(int layer, string name)
    {
        var layers = new GameEngine().Physics.Layers;
        Assert.ThrowsAny<ArgumentException>(() => layers.Define(layer, name));
    }

    /// <summary>
    /// 4294967295 has all 32 bits set, which is -1 as a signed number. The object form can be read
    /// too, but writing gives the plain number.
    /// </summary>
    [Theory]
    [InlineData("16", 16)]
    [InlineData("4294967295", -1)]
    [InlineData("{ \"Value\": 3 }", 3)]
    public void A_layer_mask_reads_from_a_plain_number(string json, int expected)
    {
        Assert.Equal(expected, JsonSerializer.Deserialize<LayerMask>(json).Value);
        Assert.Equal(expected.ToString(), JsonSerializer.Serialize(new LayerMask(expected)));
    }
}
