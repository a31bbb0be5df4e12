using System.Globalization;

namespace FruitVolley.Engine;

/// <summary>
/// The values a number field may take when content sets it (a mass above 0, a probability 0 to 1); on an array or
/// list, every element. Declared beside the field, checked by the content reader, which reports the file, the path
/// and the field. Fields set by code are not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public abstract class DomainAttribute : Attribute
{
    public abstract bool Accepts(double value);
    /// <summary>"above 0", "at least 1", "0 to 1": what follows "must be".</summary>
    public abstract string Describe();

    protected static string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>Greater than the bound (masses, radii, sizes).</summary>
public sealed class AboveAttribute(double bound) : DomainAttribute
{
    public double Bound { get; } = bound;
    public override bool Accepts(double value) => value > Bound;
    public override string Describe() => $"above {Text(Bound)}";
}

/// <summary>The bound or more (durations, counts, delays).</summary>
public sealed class AtLeastAttribute(double min) : DomainAttribute
{
    public double Min { get; } = min;
    public override bool Accepts(double value) => value >= Min;
    public override string Describe() => $"at least {Text(Min)}";
}

/// <summary>From min to max, both included (probabilities, fractions).</summary>
public sealed class BetweenAttribute(double min, double max) : DomainAttribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
    public override bool Accepts(double value) => value >= Min && value <= Max;
    public override string Describe() => $"{Text(Min)} to {Text(Max)}";
}
