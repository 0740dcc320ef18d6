/*
 * Checks the text made for numbers on screen, and that a value seen before gives back the stored
 * string and not a new one. Each test starts with a fresh instance, so nothing is cached
 * beforehand.
 */
using Kalvost.Toolkit.Localization;

namespace Kalvost.Toolkit.Tests.Localization;

public class NumberTextsTests
{
    [Theory]
    [InlineData(1000f, "1000")]
    [InlineData(87.5f, "87.5")]
    [InlineData(0f, "0")]
    [InlineData(-12.5f, "-12.5")]
    [InlineData(-3f, "-3")]
    [InlineData(12345f, "12345")]
    [InlineData(float.NaN, "NaN")]
    public void Reads_in_the_invariant_shortest_form(float value, string expected)
    {
        Assert.Equal(expected, new NumberTexts().Of(value));
    }

    [Theory]
    [InlineData(937f)]
    [InlineData(937.5f)]
    [InlineData(0.25f)]
    public void A_value_shown_before_gives_the_same_string(float value)
    {
        var texts = new NumberTexts();
        // Assert.Same compares references; two equal but separate strings would fail.
        Assert.Same(texts.Of(value), texts.Of(value));
    }

    [Fact]
    public void Negative_zero_reads_zero()
    {
        // Modern .NET formats negative zero as "-0", so it needs handling of its own.
        Assert.Equal("0", new NumberTexts().Of(-0f));
    }

    [Fact]
    public void Whole_floats_and_ints_share_one_text()
    {
        var texts = new NumberTexts();
        // The int and float overloads must share one store, or this would yield two strings.
        Assert.Same(texts.Of(250), texts.Of(250f));
        Assert.Equal("123456", texts.Of(123456));
    }
}
