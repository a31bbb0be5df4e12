using System.Globalization;

namespace FruitVolley.Engine;

/// <summary>
/// The values a number field may take when content sets it (a mass above 0, a probability 0 to 1); on an array or
/// list, every element; on a vector, every component. Declared beside the field, checked by the content reader, which
/// reports the file, the path and the field. Fields set by code are not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public abstract class DomainAttribute : Attribute
{
    public abstract bool Accepts(double value);
    /// <summary>"above 0", "at least 1", "0 to 1": what follows "must be".</summary>
    public abstract string Describe();

    protected static string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>Greater than the bound (masses), and at most <see cref="Max"/> when one is given.</summary>
public sealed class AboveAttribute(double bound) : DomainAttribute
{
    public double Bound { get; } = bound;
    public double Max { get; set; } = double.PositiveInfinity;
    public override bool Accepts(double value) => value > Bound && value <= Max;
    public override string Describe() => double.IsPositiveInfinity(Max) ? $"above {Text(Bound)}" : $"above {Text(Bound)} and at most {Text(Max)}";
}

/// <summary>The bound or more (durations, counts, delays, forces, speeds), and at most <see cref="Max"/> when one is given.</summary>
public sealed class AtLeastAttribute(double min) : DomainAttribute
{
    public double Min { get; } = min;
    public double Max { get; set; } = double.PositiveInfinity;
    public override bool Accepts(double value) => value >= Min && value <= Max;
    public override string Describe() => double.IsPositiveInfinity(Max) ? $"at least {Text(Min)}" : $"{Text(Min)} to {Text(Max)}";
}

/// <summary>
/// A length that must have some size: collider radii and extents, explosion radii. A tenth of a millimetre to ten
/// kilometres: a radius of 1e-45 is above 0 all the same, and makes a body the physics cannot hit.
/// </summary>
public sealed class SizeAttribute : DomainAttribute
{
    public const double Min = 1e-4, Max = 10_000;
    public override bool Accepts(double value) => value >= Min && value <= Max;
    public override string Describe() => $"{Text(Min)} to {Text(Max)}";
}

/// <summary>Where an object may stand and how far it may be scaled: what the reader checks on every object's own keys.</summary>
public static class ObjectDomains
{
    public const float MaxPosition = 100_000, MaxScale = 10_000;
}

/// <summary>From min to max, both included (probabilities, fractions).</summary>
public sealed class BetweenAttribute(double min, double max) : DomainAttribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
    public override bool Accepts(double value) => value >= Min && value <= Max;
    public override string Describe() => $"{Text(Min)} to {Text(Max)}";
}
