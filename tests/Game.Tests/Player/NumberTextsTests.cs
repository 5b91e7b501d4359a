/*
 * Checks the table that turns numbers into display texts and hands back the same string object
 * when a value is asked for again. Assert.Same compares references, so a text that is equal but
 * newly built fails.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Player;

public class NumberTextsTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(999.99)]
    [InlineData(1500.0)]
    [InlineData(-1234.0)]
    [InlineData(12.5e9)]
    public void Currency_texts_read_as_the_compact_notation_and_are_made_once(double value)
    {
        var texts = new NumberTexts();
        var first = texts.Currency(value);
        Assert.Equal(value.ToCurrencyString(), first);
        Assert.Same(first, texts.Currency(value));
        Assert.Equal(value.ToCurrencyString() + "!", texts.Exclaimed(value));
        Assert.Same(texts.Exclaimed(value), texts.Exclaimed(value));
    }

    /// <summary>
    /// The third row rounds up across the whole number, 29.996 to 30.00, and the fourth rounds
    /// down.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.00s")]
    [InlineData(4.5f, "4.50s")]
    [InlineData(29.996f, "30.00s")]
    [InlineData(12.344f, "12.34s")]
    public void Seconds_show_two_decimals(float seconds, string expected)
    {
        var texts = new NumberTexts();
        Assert.Equal(expected, texts.Seconds(seconds));
        Assert.Same(texts.Seconds(seconds), texts.Seconds(seconds));
    }

    [Fact]
    public void A_full_table_starts_over_and_still_answers_right()
    {
        var texts = new NumberTexts();
        // Ten values more than the table holds force it to start over partway. Both loops use one
        // instance, so a text kept for Whole must not answer for Currency.
        for (int i = 0; i < NumberTexts.Capacity + 10; i++) Assert.Equal(i.ToString(), texts.Whole(i));
        for (int i = 0; i < NumberTexts.Capacity + 10; i++) Assert.Equal((i * 1000.0).ToCurrencyString(), texts.Currency(i * 1000.0));
    }

    [Fact]
    public void Each_world_has_its_own()
    {
        using var a = new World();
        using var b = new World();
        // The same world gives back one instance, while a second world gets another.
        Assert.Same(NumberTexts.In(a), NumberTexts.In(a));
        Assert.NotSame(NumberTexts.In(a), NumberTexts.In(b));
    }
}
