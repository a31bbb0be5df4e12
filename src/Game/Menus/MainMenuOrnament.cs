using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>A menu ornament: rests at a random look until tapped, then flies under 2D physics and vanishes on its first non-"Player" hit.</summary>
public class MainMenuOrnament : Component, IPointerDownHandler
{
    // 向上的力
    public Vector2 upForce = new(0, 10);
    // 旋转力
    public Vector2 rotateForce = new(-100, 100);
    // 随机精灵
    public Sprite[] randomSprites = Array.Empty<Sprite>();
    UiImage? _image;
    // 随机大小
    public Vector2 randomSize = new(1, 1);
    UiElement? _layout;
    Collider2D? _collider2D;
    Body2D? rb;

    protected override void OnStarted()
    {
        _collider2D = GetComponent<Collider2D>();
        rb = GetComponent<Body2D>();
        _image = GetComponent<UiImage>();
        _layout = GetComponent<UiElement>();

        if (randomSprites.Length > 0)
        {
            int k = Random.Range(0, randomSprites.Length);
            if (_image != null) _image.sprite = randomSprites[k];
        }
        else Log.Error($"{Object.Path}: no ornament pictures");

        float s = Random.Range(randomSize.X, randomSize.Y);
        Transform.LocalScale = new Vector3(s, s, 0);
        Transform.Rotate(new Vector3(0, 0, Random.Range(-360, 360)), Space.Self);
    }

    /// <summary>Thrown upwards with a spin; bound to a press on the ornament.</summary>
    public void MouseDown()
    {
        if (rb != null)
        {
            rb.constraints = BodyConstraints2D.None;
            rb.freezeRotation = false;
        }
        if (_collider2D != null) _collider2D.Enabled = true;
        SoundManager.Instance?.PlayButtonSound(0);
        if (rb == null) return;
        rb.bodyType = BodyType2D.Dynamic;
        float f = Random.Range(upForce.X, upForce.Y);
        float t = Random.Range(rotateForce.X, rotateForce.Y);
        rb.AddForce(new Vector2(0, f));
        rb.AddTorque(t);
    }

    // A press on the ornament throws it.
    public void OnPointerDown(PointerEvent e) => MouseDown();

    protected override void OnContactEnter2D(Contact2D contact)
    {
        if (!contact.Other.CompareTag("Player")) Object.Destroy();
    }
}
