namespace FruitVolley.Engine;

/// <summary>
/// A component whose read fields only make sense together (names that must match something in the scene):
/// once its fields are read, the content reader asks it for problems and reports each at its field.
/// </summary>
public interface IContentCheck
{
    /// <summary>Each problem with the field it sits at (for example "clips[0].tracks[1]").</summary>
    IEnumerable<(string Field, string Problem)> CheckContent();
}
