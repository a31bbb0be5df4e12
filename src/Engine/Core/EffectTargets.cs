namespace FruitVolley.Engine;

/// <summary>Something whose colour an effect may change: a renderer's material colour, a UI image, a text label.</summary>
public interface IColorTarget
{
    Color TintColor { get; set; }
}

/// <summary>An effect that can be started and stopped: particles, a feedback player.</summary>
public interface IPlayableEffect
{
    void Play();
    void Stop();
    bool IsPlaying { get; }
}
