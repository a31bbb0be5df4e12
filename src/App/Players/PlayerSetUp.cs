using FruitVolley.Engine;

namespace FruitVolley.App;

/// <summary>Who plays, from the command line: null leaves it to the runner (the desktop's devices, or nobody headless).</summary>
public static class PlayerSetUp
{
    public static IInputSource? FromOptions(AppOptions options, int seed)
    {
        // --monkey: random mouse, keys and gamepad under the desktop controls, to shake out crashes.
        if (options.Monkey) return new DesktopControls(new Monkey(seed));
        // --autoplay: the built-in player takes the pointer, in a window as headless.
        if (options.Autoplay) return new Autoplayer(seed);
        return null;
    }
}
