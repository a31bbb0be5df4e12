using System.Reflection;

namespace FruitVolley.Game;

/// <summary>The game's component classes, for the content loader to find by name.</summary>
public static class GameAssembly
{
    public static Assembly Assembly => typeof(GameAssembly).Assembly;
}
