/*
 * Checks the table that links layer numbers to names, and the bit masks built from those names.
 * The table is static and outlives a test, so Dispose resets it; without that, a name given in one
 * test would still be taken in the next.
 */
using Kestrel.Engine;

namespace Kestrel.Engine.Tests.Physics;

[Collection(LayerNamesCollection.Name)]
public sealed class LayerMaskTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    [Fact]
    public void Built_in_and_game_named_layers_make_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("Animal"));

        LayerMask.SetLayerName(8, "Animal");
        LayerMask.SetLayerName(9, "Background");

        Assert.Equal(8, LayerMask.NameToLayer("Animal"));
        Assert.Equal("Background", LayerMask.LayerToName(9));
        Assert.Equal((1 << 8) | (1 << 9) | 1, LayerMask.GetMask("Animal", "Background", "Default"));
        Assert.True(LayerMask.Contains(LayerMask.GetMask("Animal"), 8));
        // An int shift count wraps at 32 in C#, so 1 << 32 equals 1 << 0, and a bare bit test
        // would find layer 32 in a full mask.
        Assert.False(LayerMask.Contains(LayerMask.Everything, 32));
    }

    [Fact]
    public void Unknown_names_add_nothing_and_warn()
    {
        Assert.Equal(1 << 5, LayerMask.GetMask("UI", "Aniaml"));
        Assert.True(m_host.World.Log.Contains("Aniaml"));
    }

    [Fact]
    public void A_name_belongs_to_one_layer()
    {
        LayerMask.SetLayerName(8, "Animal");
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(9, "Animal"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Far"));

        // A null name releases "Animal", so layer 9 can now take the name it was refused above.
        LayerMask.SetLayerName(8, null);
        LayerMask.SetLayerName(9, "Animal");
        Assert.Equal(9, LayerMask.NameToLayer("Animal"));
        Assert.Equal("", LayerMask.LayerToName(8));
    }

    public void Dispose()
    {
        LayerMask.ResetNames();
        m_host.Dispose();
    }
}
