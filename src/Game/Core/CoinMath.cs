namespace FruitVolley.Game;

/// <summary>Coin arithmetic that saturates instead of wrapping, so no score, however large, can turn saved coins negative.</summary>
public static class CoinMath
{
    /// <summary>Float-to-integer truncation toward zero.</summary>
    public static int Truncate(float value)
    {
        if (float.IsNaN(value)) return 0;
        if (value >= 2147483520f) return int.MaxValue; // the largest float below 2^31
        if (value <= -2147483648f) return int.MinValue;
        return (int)value;
    }

    public static int Add(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);
}
