namespace FruitVolley.Engine;

/// <summary>
/// Plays a recording back as the device layer: each frame it runs the frame's recorded commands, sets the
/// recorded screen size and gives the recorded input. The program runs each frame with <see cref="NextDt"/>.
/// </summary>
public sealed class InputPlayback : IInputSource
{
    readonly Recording _recording;
    readonly InputSnapshot _before = new(), _now = new();
    readonly List<string> _commands = new();
    int _at;
    float _dt = RecordingFormat.StartDt, _nextDt = RecordingFormat.StartDt;
    bool _peeked, _reportedInputs;

    public InputPlayback(Recording recording)
    {
        _recording = recording;
        _now.Screen = _before.Screen = RecordingFormat.StartScreen;
    }

    public Recording Recording => _recording;
    /// <summary>Frames played so far.</summary>
    public long Frame { get; private set; }
    public long FrameCount => _recording.FrameCount;
    public bool Finished => Frame >= _recording.FrameCount;
    public long Inputs { get; private set; }

    /// <summary>The frame time of the next frame to play.</summary>
    public float NextDt
    {
        get
        {
            Peek();
            return _nextDt;
        }
    }

    /// <summary>The screen size the next frame was recorded at.</summary>
    public System.Numerics.Vector2 NextScreen
    {
        get
        {
            Peek();
            return _now.Screen;
        }
    }

    void Peek()
    {
        if (_peeked || Finished) return;
        _before.CopyFrom(_now);
        _nextDt = _dt;
        if (!FrameCodec.Read(_recording.Body, ref _at, ref _nextDt, _now, _commands))
            throw new RecordingException($"{_recording.Path}: damaged at frame {Frame}"); // checked at load: a fault of ours
        _peeked = true;
    }

    public void Poll(InputState state, World world)
    {
        if (Finished) { state.SetPointer(state.PointerPosition, false, false, state.PointerHeld); state.ClearKeys(); return; }
        Peek();
        _peeked = false;
        _dt = _nextDt;
        for (int i = 0; i < _commands.Count; i++) world.Commands.Run(world, _commands[i]);
        world.ScreenSize = _now.Screen;
        _now.Apply(state);
        Inputs += InputSnapshot.Events(_before, _now);
        Frame++;
        // The same place in the report line as the recorder gave it.
        if (!_reportedInputs) { world.Report.Set("inputs", 0); _reportedInputs = true; }
    }

    public void Report(World world) => world.Report.Set("inputs", Inputs);
}
