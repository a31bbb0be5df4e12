/*
 * Checks that a recorded session plays back frame for frame, and that damaged or shortened
 * recordings are reported with the frame where they break. Record runs a Script through an
 * InputRecorder in one World and returns the bytes, the text Seen made of each frame and the
 * commands. Play feeds the parsed recording to a second World and gathers the same two lists for
 * comparison. The damage tests alter or cut the bytes from Record and read the Problem that
 * Recording.Parse leaves.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests;

public class RecordingTests
{
    /// <summary>A device layer that plays a list of frames: each sets the pointer, keys, pad and commands of one frame.</summary>
    sealed class Script : IInputSource
    {
        public readonly List<Action<ScriptedInput, World>> Frames = new();
        readonly ScriptedInput _input = new();
        int _next;
        public void Poll(InputState state, World world)
        {
            // The action runs before the poll, so its changes land in this same frame. The index
            // moves one step per poll and is not reset, so a Script serves one run.
            if (_next < Frames.Count) Frames[_next++](_input, world);
            _input.Poll(state, world);
        }
    }

    /// <summary>What the game would see each frame, as text.</summary>
    static string Seen(World w)
    {
        // Playback is judged by comparing these strings, so state left out here goes unchecked.
        // Keys print as their first letter, pressed before the slash and held after it: Space held
        // alone gives "/S".
        var s = w.Input;
        var keys = string.Join("", Enum.GetValues<Key>().Where(s.KeyPressed).Select(k => k.ToString()[0]));
        var held = string.Join("", Enum.GetValues<Key>().Where(s.KeyHeld).Select(k => k.ToString()[0]));
        return $"{w.Time.DeltaTime:R} {s.PointerPosition} {s.PointerDelta} {s.PointerHeld}{s.PointerWentDown}{s.PointerWentUp} {keys}/{held} {s.LeftStick}{s.RightStick}{s.RightTrigger} {w.ScreenSize}";
    }

    /// <summary>
    /// Seven busy frames, 130 still ones and a last change make 138, the count the cut-short test
    /// expects. Changing the frames moves that number and the byte offsets the damage tests rely
    /// on.
    /// </summary>
    static Script Sample()
    {
        var script = new Script();
        script.Frames.Add((i, w) => i.MoveTo(new Vector2(10.25f, 700.5f)));
        script.Frames.Add((i, w) => i.Press(new Vector2(11, 690)));
        script.Frames.Add((i, w) => { i.MoveBy(new Vector2(-3.125f, 1e-3f)); i.PressKey(Key.Tab); i.PressKey(Key.Enter); });
        // Play never runs this script, so there the new screen size has to come out of the
        // recording.
        script.Frames.Add((i, w) => { i.Release(); i.HoldKey(Key.Space); w.ScreenSize = new Vector2(1920, 1080); });
        script.Frames.Add((i, w) => { i.Press(); i.Release(); w.Commands.Issue("hello there"); }); // a tap within one frame
        script.Frames.Add((i, w) => i.SetGamepad(new Vector2(0.5f, -1), new Vector2(0, 0.25f), 0.75f));
        script.Frames.Add((i, w) => { i.ReleaseKey(Key.Space); i.HoldKey(Key.Q); i.HoldKey(Key.PadConfirm); });
        // These are frames 7 to 136; with 60 frames to a block they cross the ends at 60 and 120.
        for (int f = 0; f < 130; f++) script.Frames.Add((i, w) => { }); // still frames across two block ends
        script.Frames.Add((i, w) => { i.ReleaseKey(Key.Q); i.MoveTo(new Vector2(-20, 740)); });
        return script;
    }

    static readonly float[] FrameTimes = { 1f / 60, 1f / 60, 0.031f, 1f / 144, 0.5f, 1f / 60 };

    static (byte[] File, List<string> Seen, List<string> Commands) Record(Script script)
    {
        using var world = new World();
        var commands = new List<string>();
        world.Commands.Handler = (_, c) => commands.Add(c);
        var stream = new MemoryStream();
        var header = new RecordingHeader { Seed = 42, Scene = 3, GameVersion = "test" };
        header.Progress["Coins"] = 7;
        var recorder = new InputRecorder(script, stream, header);
        world.InputSource = recorder;
        var seen = new List<string>();
        for (int f = 0; f < script.Frames.Count; f++)
        {
            // The recorder is polled inside Frame, so the state can be read as text only
            // afterwards.
            world.Frame(FrameTimes[f % FrameTimes.Length]);
            seen.Add(Seen(world));
        }
        // Must come before the bytes are taken: without the end that closing writes, Parse would
        // report a recording that has no end.
        recorder.Close(world.Log);
        return (stream.ToArray(), seen, commands);
    }

    static (List<string> Seen, List<string> Commands) Play(Recording recording)
    {
        using var world = new World();
        var commands = new List<string>();
        world.Commands.Handler = (_, c) => commands.Add(c);
        var playback = new InputPlayback(recording);
        world.InputSource = playback;
        var seen = new List<string>();
        while (!playback.Finished)
        {
            // The frame time is asked for before the frame that uses it, and comes from the
            // recording, not from FrameTimes.
            world.Frame(playback.NextDt);
            seen.Add(Seen(world));
        }
        return (seen, commands);
    }

    [Fact]
    public void A_playback_gives_the_game_every_frame_as_it_was_recorded()
    {
        var (file, seen, commands) = Record(Sample());
        var recording = Recording.Parse("r.fvr", file);
        Assert.Null(recording.Problem);
        Assert.Equal(42, recording.Header.Seed);
        Assert.Equal(7, recording.Header.Progress["Coins"]);
        var (played, playedCommands) = Play(recording);
        Assert.Equal(seen, played);
        Assert.Equal(["hello there"], commands);
        Assert.Equal(commands, playedCommands);
    }

    [Fact]
    public void Still_frames_cost_a_byte_each()
    {
        var script = new Script();
        for (int f = 0; f < 600; f++) script.Frames.Add((i, w) => { });
        var (file, _, _) = Record(script);
        // A recording of no frames still has its header and end, so subtracting its length leaves
        // the cost of the 600 frames. The upper limit is 600 + 500 * 5 + 10 * 16 = 3260 bytes.
        var empty = Record(new Script()).File;
        // Frame times vary in this test, so some frames carry theirs; the block headers are the rest.
        Assert.InRange(file.Length - empty.Length, 600, 600 + 600 * 5 / 6 * 5 + 10 * 16);
    }

    /// <summary>
    /// Finds the byte after the second line break, past the two text lines of the header. For
    /// "a\n{}\nX" the breaks are at 1 and 4, so the result is 5.
    /// </summary>
    static int BodyStart(byte[] file) => Array.IndexOf(file, (byte)'\n', Array.IndexOf(file, (byte)'\n') + 1) + 1;

    [Theory]
    [InlineData(20, "damaged at frame 0")]       // inside the first block
    [InlineData(-300, "damaged at frame 60")]   // a byte of a later block (counted from the end)
    public void A_changed_byte_in_the_body_is_named_with_its_frame(int at, string expected)
    {
        var (file, _, _) = Record(Sample());
        int i = at >= 0 ? BodyStart(file) + at : file.Length + at;
        // The end of the file holds the last block and the end block; -300 falls in the second of three blocks.
        file[i] ^= 0x40;
        var recording = Recording.Parse("r.fvr", file);
        Assert.NotNull(recording.Problem);
        Assert.StartsWith("r.fvr: ", recording.Problem);
        Assert.Contains(expected, recording.Problem);
    }

    [Fact]
    public void A_recording_cut_short_says_at_which_frame()
    {
        var (file, _, _) = Record(Sample());
        int body = BodyStart(file);
        // The cuts fall near the start of the first block, further inside it, and within the last
        // 24 bytes, which hold the end.
        foreach (int keep in new[] { body + 5, body + 16 + 30, file.Length - 10 })
        {
            var recording = Recording.Parse("r.fvr", file[..keep]);
            Assert.Contains("cut short at frame", recording.Problem);
        }
        // Whole blocks but no end: a session that was killed; what is there still plays.
        var killed = Recording.Parse("r.fvr", file[..^24]);
        Assert.Contains("it has no end", killed.Problem);
        Assert.Equal(138, killed.FrameCount);
    }

    [Theory]
    [InlineData("garbage\n", "not a Fruit Volley recording")]
    [InlineData("fruitvolley-recording 9 00000000\n{}\n", "format 9")]
    [InlineData("fruitvolley-recording 1 00000000\n{\"seed\":1}\n", "header is damaged")]
    [InlineData("fruitvolley-recording 1 00000000", "cut short in its header")]
    [InlineData("fruitvolley-recording one\n{}\n", "first line is damaged")]
    public void Not_a_recording_or_a_damaged_header_is_refused_outright(string text, string expected)
    {
        // A bad header throws, unlike a damaged body, which still returns a Recording with its
        // Problem set.
        var e = Assert.Throws<RecordingException>(() => Recording.Parse("x.fvr", System.Text.Encoding.ASCII.GetBytes(text)));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("x.fvr: ", e.Message);
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing_once_the_buffer_has_grown()
    {
        using var world = new World();
        var input = new ScriptedInput();
        var recorder = new InputRecorder(input, Stream.Null, new RecordingHeader());
        world.InputSource = recorder;
        int f = 0;
        void Frames()
        {
            for (int i = 0; i < 600; i++, f++)
            {
                input.MoveTo(new Vector2(f % 1280, f % 720));
                if (f % 3 == 0) input.Press(); else input.Release();
                if (f % 5 == 0) input.PressKey(Key.Tab);
                world.Frame(1f / 60f);
            }
        }
        // This first run grows the buffer; the measured one goes on from f = 600, as the counter
        // is shared between runs.
        Frames();
        Assert.Equal(0, Allocations.Of(Frames));
    }
}
