namespace Kestrel.Game;

/// <summary>
/// Where screen components find the string bag. The data manager points <see cref="CurrentStringBag"/>
/// at its own string bag (without creating one); until then, the bag last loaded in the running world
/// is used.
/// </summary>
public static class TextServices
{
    /// <summary>The string bag to read, or none while the data manager or its bag is not there yet.</summary>
    public static Func<StringBagStorage?>? CurrentStringBag { get; set; }

    public static StringBagStorage? StringBag => CurrentStringBag is { } f ? f() : StringBagStorage.LastLoadedInCurrentWorld;

    /// <summary>The language now shown, or none while there is no string bag.</summary>
    public static SupportLanguage CurrentLanguage => StringBag?.CurrentSupportedLanguage ?? SupportLanguage.kInvalid;
}
