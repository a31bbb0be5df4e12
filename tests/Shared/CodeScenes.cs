using FruitVolley.Engine;

namespace FruitVolley.Tests;

/// <summary>Scenes made by code, one maker per build index; each build makes fresh objects.</summary>
sealed class CodeScenes : ISceneSource
{
    readonly List<(string Name, Func<World, IReadOnlyList<SceneObject>> Make)> _scenes = new();

    public CodeScenes Add(string name, Func<World, IReadOnlyList<SceneObject>> make) { _scenes.Add((name, make)); return this; }
    /// <summary>A scene named by its build index ("Scene0", "Scene1", …).</summary>
    public CodeScenes Add(Func<World, IReadOnlyList<SceneObject>> make) => Add("Scene" + _scenes.Count, make);
    public int SceneCount => _scenes.Count;
    public string SceneName(int buildIndex) => _scenes[buildIndex].Name;
    public IReadOnlyList<SceneObject> Build(int buildIndex, World world) => _scenes[buildIndex].Make(world);
}
