/*
 * Checks the drawn catalog art in its two uses: thumbnails loaded as sprites, and preview scenes
 * loaded by name. Both have to be registered with the host's world before anything is loaded. The
 * thumbnail tests draw into a recording painter and judge the number of calls, the bounds and the
 * colors. The scene tests run the host for some frames first, then look at the renderers and texts
 * that result.
 */
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Art;

public class ThumbnailTests
{
    [Fact]
    public void Every_catalog_entry_gets_a_thumbnail_that_draws_into_its_rectangle()
    {
        using var host = new HeadlessHost();
        int n = CreatureArt.RegisterThumbnails(host.World);
        Assert.Equal(CreatureCatalog.All.Count, n);
        var painter = new RecordingPainter();
        // The limits below follow from this rectangle: drawing may reach x 28 to 172 and y 48 to
        // 192, and must span more than 66 units in width or height.
        var rect = new RectF(40, 60, 120, 120);
        foreach (var e in CreatureCatalog.All)
        {
            var sprite = host.World.Resources.LoadSprite(CreatureCatalog.ThumbnailPath(e.Thumbnail));
            Assert.NotNull(sprite);
            Assert.NotNull(sprite!.Vector);
            // One painter serves all entries, so without the reset the calls and bounds of earlier
            // ones would count towards this one.
            painter.Reset();
            sprite.Draw(painter, rect, Color.White);
            Assert.True(painter.Calls > 10, e.Template);
            // Stays inside its rectangle, give or take a glow or a wing tip.
            Assert.True(painter.MinX >= rect.X - 12 && painter.MaxX <= rect.Right + 12 && painter.MinY >= rect.Y - 12 && painter.MaxY <= rect.Bottom + 12,
                $"{e.Template} spills out: {painter.MinX},{painter.MinY} .. {painter.MaxX},{painter.MaxY}");
            Assert.True(painter.BoundsHeight > rect.Height * 0.55f || painter.BoundsWidth > rect.Width * 0.55f, $"{e.Template} fills too little");
        }
    }

    [Fact]
    public void Tint_darkens_to_a_silhouette_and_tiny_rectangles_are_safe()
    {
        // KeepColors is set because this test reads the painter's colors. Only red, green and blue
        // must be zero; alpha may vary, so soft edges are allowed.
        var painter = new RecordingPainter { KeepColors = true };
        CreatureArt.DrawThumbnail(painter, "fox_01", new RectF(0, 0, 64, 64), Color.Black);
        Assert.All(painter.Colors, c => Assert.True(c.R == 0 && c.G == 0 && c.B == 0));
        // Clears the calls of the silhouette above, so the zero below speaks only for the two tiny
        // rectangles, one half a unit wide and one with no width.
        painter.Reset();
        CreatureArt.DrawThumbnail(painter, "fox_01", new RectF(0, 0, 0.5f, 0.5f), Color.White);
        CreatureArt.DrawThumbnail(painter, "knight_3", new RectF(0, 0, 0, 10), Color.White);
        Assert.Equal(0, painter.Calls);
    }

    [Fact]
    public void A_thumbnail_shows_in_an_image_widget()
    {
        using var host = new HeadlessHost();
        CreatureArt.RegisterThumbnails(host.World);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Icon", canvas.Transform);
        var img = go.AddComponent<Image>();
        img.Sprite = host.World.Resources.LoadSprite("Thumbnail/dragon_03");
        img.RectTransform.SizeDelta = new System.Numerics.Vector2(150, 150);
        // A frame has to run before the screen is searched. The image is then found by its bare
        // name, without the "Thumbnail/" folder.
        host.Step();
        Assert.NotNull(host.Screen.FindImage("dragon_03"));
    }
}

public class PreviewSceneTests
{
    [Fact]
    public void Preview_shows_every_figure_animating_through_the_states()
    {
        using var host = new HeadlessHost();
        CreatureArt.RegisterPreviewScene(host.World);
        host.World.LoadSceneNow(CreatureArt.PreviewScene);
        host.RunSeconds(3f);
        var figures = host.World.Renderers.OfType<FigureRenderer>().ToList();
        Assert.Equal(CreatureCatalog.All.Count, figures.Count);
        Assert.Contains(figures, f => f is KnightRenderer);
        // A snapshot across all figures after three seconds: at least five different states must
        // be in play at once, not five for each figure.
        Assert.True(figures.Select(f => f.State).Distinct().Count() >= 5);
        Assert.NotNull(host.World.FindObjectOfType<Camera>());
        var painter = new NullPainter();
        host.World.Render(painter);
        Assert.True(painter.DrawCalls > 3000);
    }

    [Fact]
    public void Close_up_pages_name_their_figures()
    {
        using var host = new HeadlessHost();
        CreatureArt.RegisterPreviewScene(host.World);
        // Page1 must show the first twelve of the chain and Page8 the last knight, so a change to
        // the page size or the catalog's order can break this test. One registration serves both
        // loads.
        host.World.LoadSceneNow("ArtPreview/Page1");
        host.Step();
        foreach (var e in CreatureCatalog.Chain.Take(12)) Assert.NotNull(host.Screen.FindText(e.DisplayName));
        host.World.LoadSceneNow("ArtPreview/Page8");
        host.Step();
        Assert.NotNull(host.Screen.FindText(CreatureCatalog.Knights[^1].DisplayName));
    }

    [Theory]
    [InlineData("ArtPreview/Chain")]
    [InlineData("ArtPreview/Specials")]
    [InlineData("ArtPreview/Page1")]
    [InlineData("ArtPreview/Page8")]
    [InlineData("ArtPreview/Effects")]
    public void Other_preview_scenes_build_and_run(string scene)
    {
        using var host = new HeadlessHost();
        CreatureArt.RegisterPreviewScene(host.World);
        host.World.LoadSceneNow(scene);
        // Four seconds give timed changes in the scene a chance to happen, so trouble that comes
        // after the first frame shows up too.
        host.RunSeconds(4f);
        Assert.True(host.World.Renderers.Count > 3);
        Assert.True(host.Screen.Texts.Count > 0);
        // Catches a problem that is only written to the log and would not stop the scene.
        Assert.False(host.World.Log.Contains("no state"));
    }
}
