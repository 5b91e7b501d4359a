using Kestrel.Game;

namespace Kestrel.Balance;

/// <summary>
/// One creature look: its template name (under "Prefabs/", or "Prefabs/DragonKnight/" for knights), its
/// picture name (under "Thumbnail/"), its English name, whether it flies, and the display scale and
/// body height the art suggests for it.
/// </summary>
public sealed record CreatureName(string Template, string Thumbnail, string DisplayName, bool Flies, float Scale, float YPos)
{
    public static CreatureName Of(CatalogEntry e) => new(e.Template, e.Thumbnail, e.DisplayName, e.Fly, e.Scale, e.YPos);
}

/// <summary>The look names the generator uses: the art catalog's (<see cref="CreatureCatalog"/>), in its order.</summary>
public static class Names
{
    /// <summary>The evolution chain, first kind first.</summary>
    public static readonly CreatureName[] Chain = CreatureCatalog.Chain.Select(CreatureName.Of).ToArray();
    public static readonly CreatureName[] Epic = CreatureCatalog.Epics.Select(CreatureName.Of).ToArray();
    public static readonly CreatureName[] Boss = CreatureCatalog.Bosses.Select(CreatureName.Of).ToArray();
    /// <summary>Hero looks, plainest first.</summary>
    public static readonly CreatureName[] Knight = CreatureCatalog.Knights.Select(CreatureName.Of).ToArray();

    /// <summary>The boss with that template name.</summary>
    public static int BossIndex(string template)
    {
        int i = Array.FindIndex(Boss, b => b.Template == template);
        return i >= 0 ? i : throw new InvalidOperationException($"boss \"{template}\" is not in the art catalog");
    }
}
