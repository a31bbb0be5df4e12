namespace FruitVolley.Engine;

/// <summary>
/// What a player of code does that is not input (a test player's forced scene change, the window's full-screen
/// key): issued by name, run just before the next frame's input is read, and so carried by a recording.
/// </summary>
public sealed class InputCommands
{
    readonly List<string> _queued = new();
    readonly List<string> _ranThisFrame = new();

    /// <summary>Carries a command out; the program sets it. Without it a command is logged as unknown.</summary>
    public Action<World, string>? Handler { get; set; }

    /// <summary>The commands run at the start of the current frame, in order.</summary>
    public IReadOnlyList<string> RanThisFrame => _ranThisFrame;

    public void Issue(string command) => _queued.Add(command);

    internal void RunQueued(World world)
    {
        _ranThisFrame.Clear();
        if (_queued.Count == 0) return;
        _ranThisFrame.AddRange(_queued);
        _queued.Clear();
        foreach (var c in _ranThisFrame) Run(world, c);
    }

    /// <summary>Runs one command at once (a playback runs its recorded ones this way).</summary>
    public void Run(World world, string command)
    {
        if (Handler == null) { world.Log.Warning($"no one carries out the command '{command}'"); return; }
        Handler(world, command);
    }
}

public sealed partial class World
{
    /// <summary>Commands of players made of code, run before each frame's input.</summary>
    public InputCommands Commands { get; } = new();
}
