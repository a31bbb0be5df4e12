/*
 * Plays animation clips in a real World and checks the poses, key calls, log lines and content
 * problems that come out. Rig puts an AnimationPlayer and a KeyJournal on one object, Slide makes
 * a one-second move along x, and Key makes an event key that calls the journal by component and
 * method name. A test usually edits the clip, calls Play, steps game time with World.Frame and
 * then reads the transform, the journal or the log. Two tests author their clips as scene JSON
 * through TempContent instead, and the last one measures allocation.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Engine.Tests.Scenes;

namespace FruitVolley.Engine.Tests.Animation;

/// <summary>Writes down the event keys it hears, in order.</summary>
public sealed class KeyJournal : Component
{
    public readonly List<string> heard = new();
    /// <summary>
    /// Rig sets this once both components exist. StopClip and Restart dereference it, so a journal
    /// made without Rig can only use Note.
    /// </summary>
    public AnimationPlayer? player;
    public void Note(string what) => heard.Add(what);
    /// <summary>
    /// StopClip and Restart write their word before they call the player, so the journal keeps the
    /// order of hearing even when that call makes further keys sound.
    /// </summary>
    public void StopClip(string clip) { heard.Add("stop"); player!.Stop(clip); }
    public void Restart(string clip) { heard.Add("restart"); player!.Play(clip); }
}

public class AnimationPlayerTests
{
    /// <summary>
    /// A quarter is exact in binary, so four frames add up to exactly 1 and times and positions can
    /// be compared without a tolerance.
    /// </summary>
    const float Quarter = 0.25f;

    /// <summary>
    /// The caller owns the returned World and must dispose it. Tests go on adding tracks and keys
    /// to the clip they passed in, and rely on the player seeing those changes at the next Play.
    /// </summary>
    static (World World, AnimationPlayer Player, KeyJournal Journal) Rig(AnimationClip clip)
    {
        var world = new World();
        var obj = world.CreateObject("Mover");
        var journal = obj.AddComponent<KeyJournal>();
        var player = obj.AddComponent<AnimationPlayer>();
        journal.player = player;
        player.clips.Add(clip);
        // A frame of zero length runs the world once with the new components in it, without
        // spending any clip time.
        world.Frame(0f);
        return (world, player, journal);
    }

    /// <summary>
    /// The x position equals the clip time in seconds, so an expected position can be read as a
    /// time. No length is given: the tests expect the end at 1 s, where the curve has its last key.
    /// </summary>
    static AnimationClip Slide(AnimationWrap wrap, float speed = 1f) => new()
    {
        name = "slide", wrap = wrap, speed = speed,
        tracks = { new AnimationTrack { property = AnimatedProperty.Position, channel = "x", curve = Curve.Linear(0f, 0f, 1f, 1f) } },
    };

    /// <summary>
    /// The call is bound by strings, so the operation must be the exact name of a KeyJournal
    /// method; callers pass nameof to keep the two in step when a method is renamed.
    /// </summary>
    static AnimationEventKey Key(float time, SceneObject target, string operation, string argument)
    {
        var key = new AnimationEventKey { time = time };
        key.calls.Add(target, nameof(KeyJournal), operation, argument);
        return key;
    }

    /// <summary>
    /// One position is listed for each quarter-second frame. At 1 s Once holds 1 and stops, Loop is
    /// already back at 0, and PingPong shows 1 and then walks back, reaching 0 at 2 s and rising
    /// again.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrap.Once, "0.25 0.5 0.75 1 1 1", false)]
    [InlineData(AnimationWrap.Loop, "0.25 0.5 0.75 0 0.25 0.5", true)]
    [InlineData(AnimationWrap.PingPong, "0.25 0.5 0.75 1 0.75 0.5 0.25 0 0.25", true)]
    public void Each_wrap_mode_runs_its_course_on_game_time(AnimationWrap wrap, string positions, bool playingAtEnd)
    {
        var (world, player, _) = Rig(Slide(wrap));
        using var _w = world;
        var obj = player.Object;
        // x starts away from the curve, so the jump to 0 on Play is visible; y and z hold values
        // that an x track must leave alone.
        obj.Transform.LocalPosition = new Vector3(5f, 2f, 3f);
        player.Play("slide");
        Assert.Equal(new Vector3(0f, 2f, 3f), obj.Transform.LocalPosition); // the pose at 0 at once; other axes kept
        var seen = new List<string>();
        foreach (var _ in positions.Split(' '))
        {
            world.Frame(Quarter);
            // The invariant culture keeps the decimal point on any machine, and this format prints
            // whole values bare ("1", not "1.00"), as the rows above spell them.
            seen.Add(obj.Transform.LocalPosition.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(positions, string.Join(' ', seen));
        Assert.Equal(playingAtEnd, player.IsPlaying("slide"));
        Assert.Equal(new Vector3(obj.Transform.LocalPosition.X, 2f, 3f), obj.Transform.LocalPosition);
    }

    /// <summary>
    /// Ten frames at speed 1 are 2.5 s of clip time. Loop hears both end and start at a wrap, so it
    /// gives two full passes and then start and mid. PingPong hears a turning point once: start 0,
    /// mid 0.5, end 1, mid 1.5, start 2, mid 2.5.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrap.Once, 1f, 10, "start mid end")]
    [InlineData(AnimationWrap.Loop, 1f, 10, "start mid end start mid end start mid")]
    [InlineData(AnimationWrap.PingPong, 1f, 10, "start mid end mid start mid")]
    // Frames longer than the clip: every key of every pass passed is still heard, in order.
    [InlineData(AnimationWrap.Loop, 4f, 2, "start mid end start mid end start")]
    [InlineData(AnimationWrap.PingPong, 4f, 2, "start mid end mid start")]
    public void Event_keys_are_heard_once_at_each_pass(AnimationWrap wrap, float speed, int frames, string expected)
    {
        var clip = Slide(wrap, speed);
        var (world, player, journal) = Rig(clip);
        using var _ = world;
        // The keys are added out of time order on purpose: the journal must follow their times,
        // not their places in the list.
        clip.events.Add(Key(1f, player.Object, nameof(KeyJournal.Note), "end"));
        clip.events.Add(Key(0f, player.Object, nameof(KeyJournal.Note), "start"));
        clip.events.Add(Key(0.5f, player.Object, nameof(KeyJournal.Note), "mid"));
        player.Play("slide");
        for (int i = 0; i < frames; i++) world.Frame(Quarter);
        Assert.Equal(expected, string.Join(' ', journal.heard));
    }

    [Fact]
    public void A_key_that_stops_or_restarts_its_clip_ends_that_frame_s_keys()
    {
        // At speed 4 a quarter-second frame covers the whole one-second clip, so the keys at 0.5
        // and 0.75 both fall due within one frame.
        var clip = Slide(AnimationWrap.Loop, speed: 4f);
        var (world, player, journal) = Rig(clip);
        using var _ = world;
        clip.events.Add(Key(0.5f, player.Object, nameof(KeyJournal.Restart), "slide"));
        clip.events.Add(Key(0.75f, player.Object, nameof(KeyJournal.Note), "late"));
        player.Play("slide");
        world.Frame(Quarter); // a whole pass in one frame: the restart at 0.5 comes first
        Assert.Equal("restart", string.Join(' ', journal.heard));
        // The restart also drops what was left of the frame: the clip stands at 0, not at the 0.5
        // s that remained after the key.
        Assert.Equal(0f, player.TimeOf("slide"));
        Assert.True(player.IsPlaying("slide"));

        // A key at 0 that restarts its own clip, heard as it starts and at each wrap, does not restart it for ever.
        clip.events.Clear();
        clip.events.Add(Key(0f, player.Object, nameof(KeyJournal.Restart), "slide"));
        journal.heard.Clear();
        player.Play("slide");
        world.Frame(Quarter);
        Assert.Equal("restart restart", string.Join(' ', journal.heard));
        Assert.True(player.IsPlaying("slide"));

        clip.events.Clear();
        // The same timing with a stop in place of the restart: the key at 0.75 must stay silent
        // although the frame reaches past it.
        clip.events.Add(Key(0.5f, player.Object, nameof(KeyJournal.StopClip), "slide"));
        clip.events.Add(Key(0.75f, player.Object, nameof(KeyJournal.Note), "late"));
        journal.heard.Clear();
        player.Play("slide");
        world.Frame(Quarter);
        Assert.Equal("stop", string.Join(' ', journal.heard));
        Assert.False(player.IsPlaying("slide"));
    }

    [Fact]
    public void Tracks_drive_rotation_scale_colour_and_named_fields()
    {
        var world = new World();
        using var _ = world;
        var obj = world.CreateObject("Lamp");
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var probe = obj.AddComponent<LoaderProbe>();
        var tint = obj.AddComponent<LoaderTint>();
        tint.TintColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        var ui = world.CreateObject("Pointer").AddComponent<UiElement>();
        var player = obj.AddComponent<AnimationPlayer>();
        // The curves all run from 0 at 0 s to the given end value at 1 s, so at the halfway check
        // a driven value is half of it. A null target means the player's own object; only the last
        // track names another one.
        AnimationTrack T(AnimatedProperty p, string channel, float to, SceneObject? target = null, string component = "", string field = "") =>
            new() { property = p, channel = channel, target = target, component = component, field = field, curve = Curve.Linear(0f, 0f, 1f, to) };
        player.clips.Add(new AnimationClip
        {
            name = "glow",
            tracks =
            {
                T(AnimatedProperty.Rotation, "y", 90f), T(AnimatedProperty.Rotation, "x", 40f),
                T(AnimatedProperty.Scale, "z", 4f),
                T(AnimatedProperty.Color, "a", 0.5f),
                T(AnimatedProperty.Field, "", 10f, component: nameof(LoaderProbe), field: "speed"),
                T(AnimatedProperty.Field, "", 6f, component: nameof(LoaderProbe), field: "count"),
                T(AnimatedProperty.Field, "", 1f, component: nameof(LoaderProbe), field: "flag"),
                T(AnimatedProperty.Field, "y", 8f, component: nameof(LoaderProbe), field: "offset"),
                T(AnimatedProperty.Field, "g", 1f, component: nameof(LoaderProbe), field: "tint"),
                T(AnimatedProperty.Field, "x", 300f, ui.Object, nameof(UiElement), "anchoredPosition"),
            },
        });
        world.Frame(0f);
        player.Play("glow");
        world.Frame(0.25f);
        world.Frame(0.25f); // halfway

        var euler = obj.Transform.LocalEulerAngles;
        // The x and y tracks drive one rotation together: 40 gives 20 and 90 gives 45, while the
        // 30 degrees set on z beforehand must survive. The angles are compared to three decimals
        // because they are read back from the rotation.
        Assert.Equal(new Vector3(20f, 45f, 30f).X, euler.X, 3); // both rotation channels, z kept
        Assert.Equal(45f, euler.Y, 3);
        Assert.Equal(30f, euler.Z, 3);
        Assert.Equal(new Vector3(1f, 1f, 2f), obj.Transform.LocalScale);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), tint.TintColor);
        Assert.Equal(5f, probe.speed);
        // The curve value is fitted to the field's type: 6 halves to the whole number 3, and the
        // flag on the next line is expected to be true at 0.5.
        Assert.Equal(3, probe.count);
        Assert.True(probe.flag);
        Assert.Equal(new Vector3(0f, 4f, 0f), probe.offset);
        Assert.Equal(new Color(1f, 0.5f, 1f, 1f), probe.tint);
        Assert.Equal(150f, ui.anchoredPosition.X);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    /// <summary>
    /// The getter builds new tracks at each read, so the test may write a curve into the one it
    /// receives without changing another read's data. Each text is the part of the message after
    /// the clip and track prefix.
    /// </summary>
    public static TheoryData<AnimationTrack, string> BrokenTracks => new()
    {
        { new() { property = AnimatedProperty.Position, channel = "r" }, "channel \"r\" is not x, y or z" },
        { new() { property = AnimatedProperty.Color, channel = "x" }, "channel \"x\" is not r, g, b or a" },
        { new() { property = AnimatedProperty.Field, component = "Nope", field = "speed" }, "\"Mover\" has no Nope component" },
        { new() { property = AnimatedProperty.Field, component = nameof(LoaderProbe), field = "sped" }, "LoaderProbe has no field \"sped\" to animate" },
        { new() { property = AnimatedProperty.Field, component = nameof(LoaderProbe), field = "speed", channel = "x" }, "LoaderProbe.speed holds one value: it takes no channel" },
        { new() { property = AnimatedProperty.Field, component = nameof(LoaderProbe), field = "offset" }, "LoaderProbe.offset needs a channel (x, y, z)" },
        { new() { property = AnimatedProperty.Field, component = nameof(LoaderProbe), field = "label" }, "LoaderProbe.label is a String; an animation drives numbers, flags, vectors and colours" },
    };

    [Theory]
    [MemberData(nameof(BrokenTracks))]
    public void A_broken_track_is_logged_with_its_clip_and_the_rest_still_play(AnimationTrack broken, string problem)
    {
        broken.curve = Curve.Linear(0f, 0f, 1f, 1f);
        var clip = Slide(AnimationWrap.Once);
        // Put in front, the broken track is the one reported as track 0, and the sound x track has
        // to play after it rather than before.
        clip.tracks.Insert(0, broken);
        var (world, player, _) = Rig(clip);
        using var _w = world;
        // The rows about LoaderProbe fields need the component to be there, so that the field or
        // channel is what fails and not the component lookup.
        player.Object.AddComponent<LoaderProbe>();
        using var capture = world.Log.Capture();
        player.Play("slide");
        world.Frame(Quarter);
        // Comparing the whole list also proves that the problem is logged once, although the clip
        // is both started and advanced.
        Assert.Equal(new[] { $"Mover (AnimationPlayer): animation \"slide\" track 0: {problem}" }, capture.Texts(LogLevel.Error));
        Assert.Equal(0.25f, player.Object.Transform.LocalPosition.X);
    }

    [Fact]
    public void An_unknown_clip_is_logged_and_hiding_stops_while_showing_plays_the_start_clip_again()
    {
        var (world, player, _) = Rig(Slide(AnimationWrap.Loop));
        using var _w = world;
        using var capture = world.Log.Capture();
        player.Play("slid");
        Assert.Equal(new[] { "Mover (AnimationPlayer): no animation clip named \"slid\"" }, capture.Texts(LogLevel.Error));

        // The object has already been through a frame when the start clip is named, so it is the
        // hiding and showing that makes it play.
        player.playOnStart = "slide";
        player.Object.SetActive(false);
        player.Object.SetActive(true);
        world.Frame(Quarter);
        Assert.Equal(0.25f, player.TimeOf("slide"));
        player.Object.SetActive(false);
        Assert.False(player.AnyPlaying);
        Assert.Equal(0.25f, player.Object.Transform.LocalPosition.X); // the pose stays where it stopped
    }

    [Fact]
    public void A_scene_file_authors_clips_whose_keys_call_into_the_scene_and_a_clone_calls_its_own()
    {
        using var content = new TempContent("""
            { "objects": [
              { "name": "Board", "components": [ { "class": "LoaderProbe" } ] },
              { "name": "Door", "components": [
                { "class": "LoaderTint" },
                { "class": "AnimationPlayer", "playOnStart": "swing", "speed": 2, "clips": [
                  { "name": "swing", "wrap": "PingPong", "length": 1,
                    "tracks": [
                      { "property": "Rotation", "channel": "y", "curve": [[0, 0], [1, 90]] },
                      { "property": "Field", "target": "@Board", "component": "LoaderProbe", "field": "speed", "curve": [[0, 1], [1, 3]] } ],
                    "events": [ { "time": 1, "calls": [ { "target": "@Board", "component": "LoaderProbe", "operation": "AddHits", "argument": 2 } ] } ] },
                  { "name": "fade", "tracks": [ { "property": "Color", "channel": "a", "curve": [[0, 1], [0.5, 0]] } ] } ] } ] } ] }
            """);
        using var world = TempContent.NewWorld();
        var roots = ContentLibrary.Load(content.Root, world).Build(0, world).ToList();
        foreach (var root in roots) world.Bring(root, 0);
        var board = roots.Single(r => r.Name == "Board").GetComponent<LoaderProbe>()!;
        var door = roots.Single(r => r.Name == "Door");
        var player = door.GetComponent<AnimationPlayer>()!;
        Assert.Equal(AnimationWrap.PingPong, player.clips[0].wrap);
        Assert.True(player.IsPlaying("swing"));

        for (int i = 0; i < 6; i++) world.Frame(1f / 6f); // 1 s at speed 2: there and back, the key at the far end heard once
        // One call adds 2, so a key heard twice at the turning point would leave 4 here.
        Assert.Equal(2, board.hits);
        // Six steps of 1/6 need not sum to exactly 1, hence the tolerance of three decimals on the
        // time and on the speed, which is back at the curve's first value, 1.
        Assert.Equal(0f, player.TimeOf("swing"), 3);
        Assert.Equal(1f, board.speed, 3);

        // A clone's keys call into the clone where the reference points inside it, and outside it where not.
        var copy = world.Clone(door);
        var copyPlayer = copy.GetComponent<AnimationPlayer>()!;
        // Board lies outside the cloned Door, so the copied call must still point at the same
        // Board object.
        Assert.Same(board.Object, copyPlayer.clips[0].events[0].calls.calls[0].target);
        copyPlayer.Play("fade");
        // The clone keeps the player's speed of 2, so 0.125 s of game time is 0.25 s of clip time:
        // halfway down the half-second fade, alpha 0.5.
        world.Frame(0.125f);
        Assert.Equal(0.5f, copy.GetComponent<LoaderTint>()!.TintColor.a, 3);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    /// <summary>
    /// A row must cause exactly one problem. As the scene's playOnStart is always "swing", a row
    /// that is not about that name has to include a clip called "swing", or a second problem would
    /// appear.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "swing", "tracks": [ { "property": "Field", "component": "LoaderProbe", "field": "sped", "curve": [[0, 0]] } ] }""",
        "Door (AnimationPlayer).clips[0].tracks[0]: LoaderProbe has no field \"sped\" to animate")]
    [InlineData("""{ "name": "swing", "tracks": [ { "property": "Color", "target": "@Board", "channel": "a", "curve": [[0, 0]] } ] }""",
        "Door (AnimationPlayer).clips[0].tracks[0]: \"Board\" has nothing coloured")]
    [InlineData("""{ "name": "swing", "tracks": [ { "property": "Scale", "channel": "q", "curve": [[0, 0]] } ] }""",
        "Door (AnimationPlayer).clips[0].tracks[0]: channel \"q\" is not x, y or z")]
    [InlineData("""{ "name": "swing", "tracks": [ { "property": "Position", "channel": "x" } ] }""",
        "Door (AnimationPlayer).clips[0].tracks[0]: a track needs a curve")]
    [InlineData("""{ "name": "swing" }, { "name": "swing" }""",
        "Door (AnimationPlayer).clips[1].name: a second clip named \"swing\"")]
    [InlineData("""{ "name": "swings" }""",
        "Door (AnimationPlayer).playOnStart: no clip named \"swing\" (did you mean \"swings\"?)")]
    [InlineData("""{ "name": "swing", "tracks": [ { "property": "Field", "target": "@Board", "component": "LoaderTint", "field": "sensitivity", "curve": [[0, 0]] } ] }""",
        "Door (AnimationPlayer).clips[0].tracks[0]: \"Board\" has no LoaderTint component")]
    public void A_broken_clip_in_a_scene_file_is_a_content_problem_at_its_place(string clips, string problem)
    {
        // With two dollar signs single braces stay plain JSON and only the doubled ones are filled
        // in. The row lands inside the clips array, which is why one row can hold two clips parted
        // by a comma.
        using var content = new TempContent($$"""
            { "objects": [
              { "name": "Board", "components": [ { "class": "LoaderProbe" } ] },
              { "name": "Door", "components": [
                { "class": "LoaderProbe" },
                { "class": "AnimationPlayer", "playOnStart": "swing", "clips": [ {{clips}} ] } ] } ] }
            """);
        var problems = content.Problems();
        // On a wrong count the message lists the problems found, which a plain equality check on
        // the number would not show.
        Assert.True(problems.Count == 1, string.Join("\n", problems));
        Assert.StartsWith("content/scenes/0-Test.json: " + problem, problems[0]);
    }

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        var clip = Slide(AnimationWrap.PingPong);
        clip.tracks.Add(new AnimationTrack { property = AnimatedProperty.Rotation, channel = "y", curve = Curve.Linear(0f, 0f, 1f, 90f) });
        var (world, player, _) = Rig(clip);
        using var _w = world;
        player.Object.AddComponent<LoaderProbe>();
        // A field track joins the position and rotation ones, so that reaching a component's field
        // by name is measured as well.
        clip.tracks.Add(new AnimationTrack { property = AnimatedProperty.Field, component = nameof(LoaderProbe), field = "speed", curve = Curve.Linear(0f, 0f, 1f, 1f) });
        player.Play("slide");
        // These frames take the costs of the first play out of the measurement, which is about
        // steady play only.
        for (int i = 0; i < 10; i++) world.Frame(1f / 60f);
        // Sixty frames are one second, the length of the clip, so a measured run also crosses a
        // turn of the PingPong. The lambda itself is created before the counting starts.
        Assert.Equal(0, Allocations.Of(() => { for (int i = 0; i < 60; i++) world.Frame(1f / 60f); }));
    }
}
