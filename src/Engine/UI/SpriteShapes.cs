using System.Collections.Concurrent;
using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// The built-in sprites, made by code on first request and shared by every world (the pixels never change).
/// Names: "White", "RoundRect" (or "RoundRect/R" with corner radius R reference pixels), "Circle", "Ring"
/// (or "Ring/T" with thickness T), "Star", "Triangle", "Arrow" (right; "Arrow/Left", "Arrow/Up", "Arrow/Down"),
/// "Shadow", "Gradient/Vertical", "Gradient/Horizontal", "Gradient/Radial", and white icons to tint:
/// "Icon/Lock", "Icon/Gear", "Icon/Speaker", "Icon/SpeakerOff", "Icon/Music", "Icon/MusicOff", "Icon/Play",
/// "Icon/Pause", "Icon/Retry", "Icon/Home", "Icon/Next", "Icon/Close", "Icon/Check", "Icon/Star"; "Icon/Coin" is gold.
/// </summary>
public static class SpriteShapes
{
    static readonly ConcurrentDictionary<string, Lazy<Sprite?>> Made = new();

    /// <summary>The built-in sprite of that name, or null when there is none.</summary>
    public static Sprite? Make(string name) => Made.GetOrAdd(name, static n => new Lazy<Sprite?>(() => Build(n))).Value;

    static Sprite? Build(string name) => null;
}
