namespace FruitVolley.Engine;

public sealed partial class World
{
    /// <summary>
    /// A component handler that throws is logged as an error and the frame goes on, so one faulty
    /// component cannot stop the game. Tests see it in the log (and in <see cref="Logger.ErrorCount"/>).
    /// </summary>
    internal void HandlerFailed(Component c, string handler, Exception e) =>
        Log.Error($"{c}: {handler} failed: {e}");
}
