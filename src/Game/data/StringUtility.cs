using System.Text.RegularExpressions;

namespace Kestrel.Game;

/// <summary>Checks and cleans player-typed names. Word characters are letters and digits of any script,
/// underscores, and the marks that letters carry.</summary>
public static partial class StringUtility
{
    // \z, not $: "$" would also accept a name that ends in a line break.
    [GeneratedRegex(@"^\w*\z", RegexOptions.CultureInvariant)]
    private static partial Regex OneWord();

    [GeneratedRegex(@"[^\w]", RegexOptions.CultureInvariant)]
    private static partial Regex NonWord();

    /// <summary>True when the whole input is word characters (the empty text too); false for none.</summary>
    public static bool isSafeOneWordString(string? input) => input is not null && OneWord().IsMatch(input);

    /// <summary>The input with every character that is not a word character replaced by
    /// <paramref name="changeTo"/>; "" for none.</summary>
    public static string removeSpecialCharacters(string? input, string? changeTo) =>
        input is null ? "" : NonWord().Replace(input, (changeTo ?? "").Replace("$", "$$"));
}
