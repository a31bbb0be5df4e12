/*
 * Loads a scene from JSON text and plays it, to show that authored audio sources and feedback
 * effects arrive with their clips, targets, amounts and curves in place. The path runs from
 * temporary content through ContentLibrary.Load and Build to detached roots, which Bring puts into
 * the world. The test then checks the fields and steps the timeline frame by frame.
 */
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Engine.Tests.Audio;
using FruitVolley.Engine.Tests.Scenes;

namespace FruitVolley.Engine.Tests.Feedback;

/// <summary>Sources and feedback players written in a scene file come out ready to play.</summary>
public class FeedbackContentTests
{
    [Fact]
    public void A_scene_sets_sources_and_feedback_effects_by_name()
    {
        using var content = new TempContent("""
            { "objects": [
              { "name": "Panel", "active": false },
              { "name": "Music", "components": [ { "class": "AudioSource", "clip": "tune", "loop": true, "playOnStart": true, "volume": 0.6 } ] },
              { "name": "CoinFeed", "components": [ { "class": "FeedbackPlayer", "intensityMultiplier": 0.5, "effects": [
                  { "kind": "Show", "target": "@Panel", "duration": 0 },
                  { "kind": "Delay", "duration": 0.1 },
                  { "kind": "ScalePunch", "target": "@Panel", "duration": 0.4, "amount": [0.3, 0.3, 0], "curve": [[0, 0], [0.5, 1], [1, 0]] },
                  { "kind": "PlaySound", "clip": "chime", "volume": 0.8, "duration": 0 } ] } ] } ] }
            """);
        using var world = TempContent.NewWorld();
        var tune = AudioTestKit.Constant(1f, name: "tune");
        var chime = AudioTestKit.Chime();
        // The clips are registered under the names the scene uses before it is built, so that the
        // built components can refer to these very instances.
        world.Assets.Register("tune", tune);
        world.Assets.Register("chime", chime);
        var roots = ContentLibrary.Load(content.Root, world).Build(0, world).ToList();
        foreach (var root in roots) world.Bring(root, 0);
        var music = roots.Single(r => r.Name == "Music").GetComponent<AudioSource>()!;
        var feed = roots.Single(r => r.Name == "CoinFeed").GetComponent<FeedbackPlayer>()!;
        var panel = roots.Single(r => r.Name == "Panel");

        // Nobody called Play here: playOnStart took effect when the object was brought into the
        // world.
        Assert.True(music.IsPlaying);
        Assert.Same(tune, music.clip);
        Assert.Equal(4, feed.effects.Count);
        Assert.Same(panel, feed.effects[0].target);
        Assert.Equal(new Vector3(0.3f, 0.3f, 0f), feed.effects[2].amount);
        Assert.Same(chime, feed.effects[3].clip);

        // Intensity 2 times the authored multiplier 0.5 gives 1, so the punch reaches its authored
        // amount of 0.3.
        feed.Play(Vector3.Zero, 2f);
        // Show has no delay and comes before the Delay effect, so it has acted by the time Play
        // returns.
        Assert.True(panel.ActiveSelf);
        for (int i = 0; i < 18; i++) world.Frame(1f / 60f); // 0.1 s held, then 0.2 s: the curve's top
        Assert.Equal(1.3f, panel.Transform.LocalScale.X, 2);
        // The amount's Z is 0, so that axis stays at rest while X and Y swell.
        Assert.Equal(1f, panel.Transform.LocalScale.Z, 4);
        // 32 frames make 0.53 s, past the end at 0.1 + 0.4 = 0.5 s.
        for (int i = 0; i < 14; i++) world.Frame(1f / 60f);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }
}
