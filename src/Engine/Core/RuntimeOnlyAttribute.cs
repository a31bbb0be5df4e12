using System.Reflection;

namespace FruitVolley.Engine;

/// <summary>A public field of run-time state: cloning leaves it at the new component's default and scene files cannot set it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute { }

/// <summary>A private field that is part of what a component is made of: scene files may set it and a clone copies it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute { }

/// <summary>A private field of run-time state that a clone still copies (a laid-out element's layout), though no file sets it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptByCloneAttribute : Attribute { }

/// <summary>
/// Which of a component's fields are its make-up. Public fields are, unless [RuntimeOnly]; private (and internal)
/// fields are run-time state that starts fresh in a clone and that no file sets, unless [Authored].
/// </summary>
public static class ComponentFields
{
    /// <summary>A clone copies it.</summary>
    public static bool Cloned(FieldInfo f) =>
        !f.IsDefined(typeof(RuntimeOnlyAttribute), false)
        && (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute), false) || f.IsDefined(typeof(KeptByCloneAttribute), false));

    /// <summary>A scene or template file may set it.</summary>
    public static bool Settable(FieldInfo f) =>
        !f.IsDefined(typeof(RuntimeOnlyAttribute), false) && !f.IsDefined(typeof(NonSerializedAttribute), false)
        && (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute), false));
}
