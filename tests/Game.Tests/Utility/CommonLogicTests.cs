/*
 * Checks the shared helpers for daily resets, random values, camera choice and sprite display,
 * along with the layer name table. A headless host supplies the world and device they work on, and
 * the constructor gives that world a generator with a fixed seed. xUnit makes a new instance for
 * each case, so every case starts from the same random sequence and the statistical checks give
 * repeatable results.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Utility;

public sealed class CommonLogicTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    /// <summary>
    /// The host is a field initializer, so its world already exists when the constructor body hands
    /// it the generator.
    /// </summary>
    public CommonLogicTests() => CommonLogic.UseRandom(m_host.World, new Random(99));

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// A reset instant belongs to the new period: with hour 9, 08:59:59 still has yesterday's 09:00
    /// as its last reset, while 09:00:00 is its own last reset and the next is a day later. The
    /// last rows cross a month and a year end.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10 08:59:59", 9, "2026-03-09 09:00:00", "2026-03-10 09:00:00")]
    [InlineData("2026-03-10 09:00:00", 9, "2026-03-10 09:00:00", "2026-03-11 09:00:00")]
    [InlineData("2026-03-10 09:30:00", 9, "2026-03-10 09:00:00", "2026-03-11 09:00:00")]
    [InlineData("2026-03-10 23:30:00", 0, "2026-03-10 00:00:00", "2026-03-11 00:00:00")]
    [InlineData("2026-03-10 00:10:00", 0, "2026-03-10 00:00:00", "2026-03-11 00:00:00")]
    [InlineData("2026-03-01 17:59:00", 18, "2026-02-28 18:00:00", "2026-03-01 18:00:00")]
    [InlineData("2026-12-31 20:00:00", 18, "2026-12-31 18:00:00", "2027-01-01 18:00:00")]
    public void Reset_times_depend_only_on_the_hour(string time, int hour, string last, string next)
    {
        var t = DateTime.Parse(time, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture), CommonLogic.GetLastResetTime(t, hour));
        Assert.Equal(DateTime.Parse(next, System.Globalization.CultureInfo.InvariantCulture), CommonLogic.GetNextResetTime(t, hour));
    }

    [Fact]
    public void The_current_time_is_the_device_clock()
    {
        m_host.Device.Now = new DateTime(2026, 7, 1, 8, 15, 0);
        Assert.Equal(m_host.Device.Now, CommonLogic.GetCurrentTime());
    }

    [Fact]
    public void Integer_ranges_include_both_ends()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(CommonLogic.GetRandomValue(1, 3));
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        Assert.Equal(5, CommonLogic.GetRandomValue(5, 5));
        // The upper end is included even at int.MaxValue, where simply adding one to form an
        // exclusive bound would overflow.
        Assert.InRange(CommonLogic.GetRandomValue(int.MaxValue - 1, int.MaxValue), int.MaxValue - 1, int.MaxValue);
        for (int i = 0; i < 200; i++) Assert.InRange(CommonLogic.GetRandomValue(0.5f, 1.5f), 0.5f, 1.5f);
    }

    /// <summary>
    /// The 0 and 100 rows must be exact, with no stray hit or miss. For 30 percent the standard
    /// deviation over 20000 draws is about 0.003, so the 0.02 tolerance is wide.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, 0.0)]
    [InlineData(100, 1.0, 1.0)]
    [InlineData(30, 0.28, 0.32)]
    public void Chances_come_true_at_their_percentage(int percent, double min, double max)
    {
        const int n = 20000;
        int hits = 0;
        for (int i = 0; i < n; i++) if (CommonLogic.CheckChance(percent)) hits++;
        Assert.InRange(hits / (double)n, min, max);
    }

    [Fact]
    public void The_camera_for_a_layer_is_the_enabled_one_that_draws_first()
    {
        Camera Make(string name, float depth, int mask)
        {
            var c = new GameObject(name).AddComponent<Camera>();
            c.Depth = depth; c.CullingMask = mask;
            return c;
        }
        var ui = Make("ui", 5, 1 << GameLayers.UI);
        var field = Make("field", 0, ~(1 << GameLayers.UI));
        var early = Make("early", -1, 1 << GameLayers.UI);
        var early2 = Make("early2", -1, 1 << GameLayers.UI);

        // The field camera's mask covers all layers but UI, which makes it the only candidate for
        // the default layer.
        Assert.Same(field, CommonLogic.FindCameraForLayer(GameLayers.Default));
        // Lowest depth wins, so -1 beats 5. Two cameras share -1, and the one created first is
        // expected.
        Assert.Same(early, CommonLogic.FindCameraForLayer(GameLayers.UI));
        early.Enabled = false;
        Assert.Same(early2, CommonLogic.FindCameraForLayer(GameLayers.UI));
        // Switching off the component and deactivating its object both take a camera out of the
        // choice, leaving the one at depth 5.
        early2.GameObject.SetActive(false);
        Assert.Same(ui, CommonLogic.FindCameraForLayer(GameLayers.UI));
        field.CullingMask = 0;
        // With the field camera's mask emptied, no camera draws this layer, and the result is null
        // instead of some fallback camera.
        Assert.Null(CommonLogic.FindCameraForLayer(GameLayers.Background));
    }

    [Fact]
    public void EnableSprite_shows_the_picture_at_native_size_scaled_or_clears_without_one()
    {
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var img = new GameObject("i", canvas.Transform).AddComponent<Image>();
        var sprite = new Sprite("star", (_, _, _) => { }, new Vector2(64, 32));

        CommonLogic.EnableSprite(img, sprite, true, 1.5f, 0.5f);
        Assert.Same(sprite, img.Sprite);
        Assert.Equal(Color.White.WithAlpha(0.5f), img.Color);
        // Native size times the scale: 64 by 32 at 1.5 gives 96 by 48.
        Assert.Equal(new Vector2(96, 48), img.RectTransform.SizeDelta);

        // A size unlike the native one shows that a call without the native-size flag leaves the
        // rectangle alone, while the colour still returns to opaque white.
        img.RectTransform.SizeDelta = new Vector2(10, 10);
        CommonLogic.EnableSprite(img, sprite);
        Assert.Equal(new Vector2(10, 10), img.RectTransform.SizeDelta);
        Assert.Equal(Color.White, img.Color);

        CommonLogic.EnableSprite(img, null, true);
        Assert.Null(img.Sprite);
        // Without a sprite the image is made transparent, since an image with no picture could
        // otherwise appear as a plain block.
        Assert.Equal(0f, img.Color.A);
    }

    [Fact]
    public void Layer_names_map_both_ways()
    {
        Assert.Equal(GameLayers.Background, GameLayers.NameToLayer("Background"));
        Assert.Equal(GameLayers.FeverAnimal, GameLayers.NameToLayer("FeverAnimal"));
        Assert.Equal(-1, GameLayers.NameToLayer("Nope"));
        Assert.Equal("Default", GameLayers.LayerToName(0));
        Assert.Equal((1 << GameLayers.Default) | (1 << GameLayers.FeverAnimal), GameLayers.Mask("Default", "FeverAnimal"));
    }
}
