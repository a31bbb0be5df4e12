using System.Globalization;

namespace FruitVolley.Engine;

/// <summary>
/// The platform's default decimal text of a 32-bit float, whatever the player's locale: the shortest text
/// that reads back as the same float, a whole value without a decimal point (12 → "12", 12.5 → "12.5").
/// </summary>
public static class FloatText
{
    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The same text into a buffer, for labels refreshed every frame.</summary>
    public static bool TryFormat(float value, Span<char> destination, out int written) =>
        value.TryFormat(destination, out written, default, CultureInfo.InvariantCulture);

    /// <summary>A 32-bit integer in decimal, invariant culture (store keys, log lines).</summary>
    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
