using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Where screen components find the string bag: the current world's data manager's own bag (never
/// making one) when the manager has one; else the bag last loaded in that world.
/// </summary>
public static class TextServices
{
    /// <summary>The string bag of the current world, or none while the data manager or its bag is not there yet.</summary>
    public static StringBagStorage? StringBag => World.CurrentOrNull is { } w ? StringBagOf(w) : null;

    /// <summary>The string bag of <paramref name="world"/>, or none while there is none there yet.</summary>
    public static StringBagStorage? StringBagOf(World world) =>
        world.Services.TryGet<LogicDataManager>() is { IsAlive: true, LoadedStringBag: { } bag } ? bag : StringBagStorage.LastLoadedIn(world);

    /// <summary>The language now shown, or none while there is no string bag.</summary>
    public static SupportLanguage CurrentLanguage => StringBag?.CurrentSupportedLanguage ?? SupportLanguage.kInvalid;
}
