using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The HUD's answer to a lost fruit: a "-N" that rises and fades where the fruit left the table, pulled inside
/// the screen when the fruit fell out of view, so a loss is never silent and never unexplained.
/// </summary>
public class LossPopups : Component
{
    /// <summary>A fruit left play at a world point and cost this many points.</summary>
    public static readonly ClassEvent<Vector3, int> OnFruitLost = new();

    public Color color = new(1f, 0.33f, 0.27f, 1f);
    /// <summary>A light outline: a red label on brown dirt or dark water still stands out.</summary>
    public Color outlineColor = new(1f, 1f, 1f, 1f);
    [AtLeast(0)] public float outlineWidth = 3f;
    [Above(0)] public float fontSize = 44;
    [Above(0)] public float lifetime = 1.2f;
    /// <summary>Rise in reference pixels per second.</summary>
    [AtLeast(0)] public float riseSpeed = 70;
    [AtLeast(0)] public float margin = 60;

    protected override void OnStarted() => Listen(OnFruitLost, Show);

    public void Show(Vector3 where, int cost)
    {
        var canvas = GetComponentInParent<Canvas>() ?? GetComponent<Canvas>();
        float scale = canvas != null && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        var screen = World.ScreenSize;
        var camera = World.FindFirst<Camera>();
        var p = camera != null ? camera.WorldToScreenPoint(where) : new Vector3(screen / 2, 1);
        // Behind the camera the projection mirrors: put it at the bottom, where the fruit went out of view.
        var at = p.Z > 0 ? new Vector2(p.X, p.Y) : new Vector2(screen.X - p.X, 0);
        at = Vector2.Clamp(at, new Vector2(margin), Vector2.Max(new Vector2(margin), screen - new Vector2(margin)));

        var popup = World.CreateObject("LossPopup", Transform);
        var element = popup.AddComponent<UiElement>();
        element.anchorMin = element.anchorMax = Vector2.Zero;
        element.pivot = new Vector2(0.5f, 0.5f);
        element.sizeDelta = new Vector2(200, 60);
        element.raycastTarget = false;
        element.anchoredPosition = at / scale;
        var label = popup.AddComponent<TextLabel>();
        label.text = "-" + FloatText.Format(cost);
        label.fontSize = fontSize;
        label.color = color;
        label.outline = true;
        label.outlineColor = outlineColor;
        label.outlineWidth = outlineWidth;
        StartRoutine(Rise(popup, element, label));
    }

    IEnumerator Rise(SceneObject popup, UiElement element, TextLabel label)
    {
        float age = 0;
        while (age < lifetime && popup.IsAlive())
        {
            float dt = Time.DeltaTime;
            age += dt;
            element.anchoredPosition += new Vector2(0, riseSpeed * dt);
            var c = color;
            float fade = Math.Clamp(1f - age / lifetime, 0f, 1f);
            label.color = new Color(c.r, c.g, c.b, c.a * fade);
            label.outlineColor = new Color(outlineColor.r, outlineColor.g, outlineColor.b, outlineColor.a * fade);
            yield return null;
        }
        if (popup.IsAlive()) Destroy(popup);
    }
}
