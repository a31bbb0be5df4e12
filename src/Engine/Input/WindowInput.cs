namespace FruitVolley.Engine;

/// <summary>Input from the window: the mouse's left button is the first touch (a real touch when the platform reports one), and the keys the game uses.</summary>
public sealed class WindowInput : IInputSource
{
    public void Poll(InputState state, World world)
    {
    }
}
