using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Entry points of the creature art: figures for objects, thumbnails, preview scenes.</summary>
public static class CreatureArt
{
    public const string PreviewScene = "ArtPreview";
    /// <summary>Size of a thumbnail at its native size, pixels.</summary>
    public static readonly Vector2 ThumbnailSize = new(128, 128);

    /// <summary>
    /// Makes <paramref name="go"/> a drawn figure: an animator with the six states (playing "Idle")
    /// and a <see cref="KnightRenderer"/> for hero looks ("knight_{n}") or a <see cref="CreatureRenderer"/>
    /// otherwise. Returns the renderer.
    /// </summary>
    public static FigureRenderer AddFigure(GameObject go, string lookName)
    {
        var anim = CreatureAnimStates.AddTo(go);
        FigureRenderer r = CreatureCatalog.IsKnight(lookName) ? go.AddComponent<KnightRenderer>() : go.AddComponent<CreatureRenderer>();
        r.LookName = lookName;
        r.Animator = anim;
        return r;
    }

    /// <summary>Draws the figure of any look name into a rectangle (creatures and hero looks alike).</summary>
    public static void DrawThumbnail(IPainter painter, string lookName, RectF rect, Color tint)
    {
        if (CreatureCatalog.IsKnight(lookName)) KnightPainter.DrawIcon(painter, KnightLook.For(lookName), rect, tint);
        else CreaturePainter.DrawIcon(painter, CreatureLook.For(lookName), rect, tint);
    }

    /// <summary>A code-drawn picture of a look name; a black tint gives the silhouette of an unknown pet.</summary>
    public static Sprite Thumbnail(string lookName) =>
        new(lookName, (painter, rect, tint) => DrawThumbnail(painter, lookName, rect, tint), ThumbnailSize);

    /// <summary>Registers "Thumbnail/{thumbnail}" for every catalog entry. Returns how many were registered.</summary>
    public static int RegisterThumbnails(World world)
    {
        int n = 0;
        foreach (var e in CreatureCatalog.All)
        {
            world.Resources.RegisterSprite(Thumbnail(e.Thumbnail), CreatureCatalog.ThumbnailPath(e.Thumbnail));
            n++;
        }
        return n;
    }

    /// <summary>
    /// Registers the art preview scenes: "ArtPreview" (every catalog figure on a meadow, cycling
    /// through the six states), "ArtPreview/Chain", "ArtPreview/Specials", close-up pages
    /// "ArtPreview/Page1"… of twelve figures each, "ArtPreview/Effects" and "ArtPreview/Field"
    /// (pets wandering, summoned, tapped and merging, to judge the art in motion).
    /// </summary>
    public static void RegisterPreviewScene(World world)
    {
        var all = Names(CreatureCatalog.All);
        world.RegisterScene(PreviewScene, _ => ArtPreview.BuildGrid(world, all, 0));
        world.RegisterScene(PreviewScene + "/Chain", _ => ArtPreview.BuildGrid(world, Names(CreatureCatalog.Chain), 0));
        var specials = new List<string>();
        specials.AddRange(Names(CreatureCatalog.Epics));
        specials.AddRange(Names(CreatureCatalog.Bosses));
        specials.AddRange(Names(CreatureCatalog.Knights));
        world.RegisterScene(PreviewScene + "/Specials", _ => ArtPreview.BuildGrid(world, specials, 0));
        const int perPage = 12;
        for (int page = 0; page * perPage < all.Count; page++)
        {
            var names = all.GetRange(page * perPage, Math.Min(perPage, all.Count - page * perPage));
            world.RegisterScene($"{PreviewScene}/Page{page + 1}", _ => ArtPreview.BuildGrid(world, names, 3));
        }
        world.RegisterScene(PreviewScene + "/Effects", _ => ArtPreview.BuildEffects(world));
        world.RegisterScene(PreviewScene + "/Field", _ => ArtPreview.BuildField(world));
    }

    private static List<string> Names(IReadOnlyList<CatalogEntry> entries)
    {
        var list = new List<string>(entries.Count);
        foreach (var e in entries) list.Add(e.Template);
        return list;
    }
}
