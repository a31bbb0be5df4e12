namespace FruitVolley.Engine;

/// <summary>Draws every canvas of a world with raylib; called by the window runner after the 3D pass, inside the frame's drawing.</summary>
public static class UiDrawing
{
    public static void Draw(World world)
    {
    }
}
