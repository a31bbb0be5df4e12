namespace FruitVolley.Engine;

/// <summary>How long a component's <see cref="Component.Listen(ClassEvent, System.Action, Lifetime)"/> subscription lasts.</summary>
public enum Lifetime
{
    /// <summary>Until the component is disabled (hidden) or destroyed.</summary>
    WhileEnabled,
    /// <summary>Until the component is destroyed: it keeps hearing while hidden.</summary>
    UntilDestroyed,
    /// <summary>One call, or until the component is disabled or destroyed, whichever comes first.</summary>
    FirstCall,
}
