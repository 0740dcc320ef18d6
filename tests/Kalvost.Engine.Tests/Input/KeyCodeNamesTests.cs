/*
 * Checks that key names and aliases parse to key codes, ignoring case and outer spaces, and that
 * other text is refused.
 */
using Kalvost.Engine.Input;

namespace Kalvost.Engine.Tests.Input;

public class KeyCodeNamesTests
{
    [Theory]
    [InlineData("W", KeyCode.W)]
    [InlineData("space", KeyCode.Space)]
    [InlineData("F11", KeyCode.F11)]
    [InlineData("Mouse0", KeyCode.Mouse0)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData(" Enter ", KeyCode.Return)]
    [InlineData("Esc", KeyCode.Escape)]
    public void Names_and_aliases_parse(string name, KeyCode expected)
    {
        Assert.True(KeyCodeNames.TryParse(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Enum parsing in .NET accepts numbers and comma lists, so "12", "-1" and "W,A" need explicit
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("None")]
    [InlineData("12")]
    [InlineData("-1")]
    [InlineData("F13")]
    [InlineData("W,A")]
    public void Other_text_is_refused(string? name)
    {
        Assert.False(KeyCodeNames.TryParse(name, out var key));
        Assert.Equal(KeyCode.None, key);
    }
}
