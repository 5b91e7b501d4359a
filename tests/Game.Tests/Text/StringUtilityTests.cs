/*
 * Tests the two StringUtility helpers for player-typed names: one accepts only word characters of
 * any script, the other replaces the remaining characters.
 */
using Kestrel.Game;

namespace Kestrel.Game.Tests.Texts;

public sealed class StringUtilityTests
{
    /// <summary>
    /// Empty text passes and null does not, so a caller that needs a name must check the length
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("Player_1", true)]
    [InlineData("Player 1", false)]
    [InlineData("", true)]
    [InlineData(null, false)]
    [InlineData("펫마스터", true)]
    [InlineData("ドラゴン騎士", true)]
    [InlineData("Çağrı", true)]
    [InlineData("สมชาย", true)]          // Thai vowel marks count as word characters
    [InlineData("name\n", false)]        // a trailing line break is not a word character
    [InlineData("a-b", false)]
    [InlineData("<b>", false)]
    [InlineData("x'; DROP", false)]
    [InlineData("🐉", false)]
    public void One_word_names(string? input, bool safe) => Assert.Equal(safe, StringUtility.isSafeOneWordString(input));

    /// <summary>
    /// The space counts as special too: "a-b c" with "_" becomes "a_b_c". A null replacement
    /// removes the characters, and null input gives empty text.
    /// </summary>
    [Theory]
    [InlineData("a-b c", "", "abc")]
    [InlineData("a-b c", "_", "a_b_c")]
    [InlineData("a-b", "$0", "a$0b")]    // the replacement is taken literally
    [InlineData("Mia!", null, "Mia")]
    [InlineData(null, "_", "")]
    [InlineData("", "_", "")]
    [InlineData("드래곤 기사", "", "드래곤기사")]
    public void Special_characters_are_replaced(string? input, string? changeTo, string expected) =>
        Assert.Equal(expected, StringUtility.removeSpecialCharacters(input, changeTo));
}
