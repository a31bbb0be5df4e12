/*
 * Checks how WindowRunner.UseMultisampling weighs the setting against software drawing: On holds
 * even with software drawing, Off stays off without it, and Auto gives the opposite of the
 * software flag.
 */
using FruitVolley.App;
using FruitVolley.Engine;

namespace FruitVolley.App.Tests;

public class MultisamplingTests
{
    [Theory]
    [InlineData(AntiAliasing.Auto, false, true)]
    [InlineData(AntiAliasing.Auto, true, false)]   // pixels drawn on the CPU: off unless asked for
    [InlineData(AntiAliasing.On, true, true)]
    [InlineData(AntiAliasing.Off, false, false)]
    public void Multisampling_follows_the_setting_and_left_to_itself_skips_software_drawing(AntiAliasing setting, bool software, bool expected)
    {
        Assert.Equal(expected, WindowRunner.UseMultisampling(setting, software));
    }
}
