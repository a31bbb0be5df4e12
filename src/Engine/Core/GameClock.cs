namespace FruitVolley.Engine;

/// <summary>Frame time, game time and the fixed physics step.</summary>
public sealed class GameClock
{
    public const float FixedStep = 0.02f;
    /// <summary>A stall longer than this counts as this long, so physics does not explode.</summary>
    public const float MaxFrameTime = 1f / 3f;

    double _gameTime;
    float _frameTime;

    /// <summary>Seconds of the current frame (clamped); the fixed step while physics steps run.</summary>
    public float DeltaTime => InStep ? FixedStep : _frameTime;
    /// <summary>Seconds of game time since the world began: the sum of frame times.</summary>
    public float GameTime => (float)_gameTime;
    public double GameTimeExact => _gameTime;
    public long FrameCount { get; private set; }
    public bool InStep { get; internal set; }
    /// <summary>True from the start of a frame to its end; false between frames (scene set-up, tests).</summary>
    public bool InFrame { get; private set; }
    /// <summary>Frames per second the game asks the program's loop for; -1 leaves it to the program.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void BeginFrame(float seconds)
    {
        if (!(seconds >= 0)) seconds = 0; // also catches NaN
        _frameTime = MathF.Min(seconds, MaxFrameTime);
        _gameTime += _frameTime;
        InFrame = true;
    }

    internal void EndFrame() { FrameCount++; InFrame = false; }
}
