namespace FruitVolley.Engine;

public sealed partial class World
{
    bool _quitRaised;

    /// <summary>Raised once when the player ends the run (closes the window), while the scene is still whole.</summary>
    public ClassEvent Quitting { get; } = new();

    /// <summary>The player ends the run: lets the game leave the way it leaves a scene, before anything is torn down.</summary>
    public void Quit()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        Quitting.Raise();
    }
}
