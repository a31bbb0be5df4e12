namespace FruitVolley.Engine;

/// <summary>A field of run-time state: cloning leaves it at the new component's default and scene files cannot set it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute { }
