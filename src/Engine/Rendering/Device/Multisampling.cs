namespace FruitVolley.Engine;

/// <summary>Whether a window asks for multisampled pixels: the player's setting, and the device's kind when left to itself.</summary>
public static class Multisampling
{
    /// <summary>As the player set it; left to itself, off where the pixels are drawn on the CPU.</summary>
    public static bool Use(AntiAliasing setting, bool softwareRenderer) => setting switch
    {
        AntiAliasing.On => true,
        AntiAliasing.Off => false,
        _ => !softwareRenderer,
    };

    /// <summary>
    /// Whether the window's pictures will be drawn on the CPU, judged before the window exists (the choice of
    /// multisampling has to be made then): software drawing asked for by the environment, or, on Linux, no
    /// graphics device node to draw with.
    /// </summary>
    public static bool SoftwareRendererLikely()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try { return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
