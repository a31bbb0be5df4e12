/*
 * Checks that an explicit On or Off decides multisampling whatever draws the pixels, while Auto
 * turns it on only when drawing is not done in software.
 */
namespace FruitVolley.Engine.Tests.Rendering;

public class MultisamplingTests
{
    [Theory]
    [InlineData(AntiAliasing.Auto, false, true)]
    [InlineData(AntiAliasing.Auto, true, false)]   // pixels drawn on the CPU: off unless asked for
    [InlineData(AntiAliasing.On, true, true)]
    [InlineData(AntiAliasing.Off, false, false)]
    public void Multisampling_follows_the_setting_and_left_to_itself_skips_software_drawing(AntiAliasing setting, bool software, bool expected)
    {
        Assert.Equal(expected, Multisampling.Use(setting, software));
    }
}
