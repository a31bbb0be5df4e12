using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.UI;

/// <summary>A headless world with a canvas and scripted input, and helpers to build elements.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly World World;
    public readonly ScriptedInput Input = new();
    public readonly Canvas Canvas;

    public UiFixture(float width = 1280, float height = 720)
    {
        World = new World();
        World.ScreenSize = new Vector2(width, height);
        World.InputSource = Input;
        var root = World.CreateObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
    }

    /// <summary>An element with an image, centred on its anchors' point by default.</summary>
    public UiElement Element(string name, Vector2 position, Vector2 size, Transform? parent = null, bool image = true)
    {
        var obj = World.CreateObject(name, parent ?? Canvas.Transform);
        var e = obj.AddComponent<UiElement>();
        e.anchoredPosition = position;
        e.sizeDelta = size;
        if (image) obj.AddComponent<UiImage>();
        return e;
    }

    public void Frame() => World.Frame(1f / 60f);

    /// <summary>Press and release at a point before one frame.</summary>
    public void Tap(Vector2 at)
    {
        Input.Press(at);
        Input.Release();
        Frame();
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Records the pointer events it gets, in order, into a shared list.</summary>
internal sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler, IPointerEnterHandler
{
    [RuntimeOnly] public List<string> log = new();
    [RuntimeOnly] public PointerEvent last;

    void Add(string what, PointerEvent e) { log.Add($"{Name}:{what}"); last = e; }
    public void OnPointerDown(PointerEvent e) => Add("down", e);
    public void OnPointerUp(PointerEvent e) => Add("up", e);
    public void OnPointerClick(PointerEvent e) => Add("click", e);
    public void OnPointerExit(PointerEvent e) => Add("exit", e);
    public void OnPointerEnter(PointerEvent e) => Add("enter", e);
}
