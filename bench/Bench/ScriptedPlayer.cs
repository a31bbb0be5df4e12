using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Bench;

/// <summary>
/// A player for the benchmarks, through the pointer only: every <see cref="ShotInterval"/> seconds of game time
/// it presses the aim pad, drags for <see cref="HoldSeconds"/> to a spread of aims and lets go, which launches a
/// fruit. The aims come from a fixed seed, so every run plays the same shots.
/// </summary>
public sealed class ScriptedPlayer : IInputSource
{
    const string AimPad = "AimPad";
    public const double ShotInterval = 1.5;
    public const double HoldSeconds = 0.7;

    readonly ScriptedInput _pointer = new();
    readonly Random _random = new(7);
    bool _holding;
    double _pressedAt, _nextShot = 0.5;
    Vector2 _from, _to;

    /// <summary>Frames so far in which the pad was held.</summary>
    public long AimingFrames { get; private set; }
    /// <summary>Releases so far (each one launches, unless the launcher is cooling down).</summary>
    public long Shots { get; private set; }

    public void Poll(InputState state, World world)
    {
        double now = world.Time.GameTimeExact;
        if (!_holding)
        {
            if (now >= _nextShot && world.Ui.FindElementOnScreen(AimPad) is Vector2 pad)
            {
                _from = pad;
                _to = pad + new Vector2(Between(-160, 160), Between(-60, 110));
                _pointer.Press(_from);
                _holding = true;
                _pressedAt = now;
                _nextShot = now + ShotInterval;
            }
        }
        else
        {
            AimingFrames++;
            float u = (float)Math.Clamp((now - _pressedAt) / HoldSeconds, 0, 1);
            _pointer.MoveTo(Vector2.Lerp(_from, _to, u));
            if (u >= 1)
            {
                _pointer.Release();
                _holding = false;
                Shots++;
            }
        }
        _pointer.Poll(state, world);
    }

    float Between(float a, float b) => a + (b - a) * (float)_random.NextDouble();
}
