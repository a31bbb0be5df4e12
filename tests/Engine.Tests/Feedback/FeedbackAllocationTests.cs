using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.Feedback;

public class FeedbackAllocationTests
{
    [Fact]
    public void A_running_timeline_allocates_nothing_per_frame()
    {
        using var world = new World();
        var player = world.CreateObject("Feed").AddComponent<FeedbackPlayer>();
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.ScalePunch, duration = 2f });
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.PositionShake, duration = 2f });
        player.effects.Add(new FeedbackEffect { kind = FeedbackKind.RotationShake, duration = 2f });
        player.Play();
        world.Frame(1f / 60f);
        Assert.Equal(0, Allocations.Of(() => { for (int i = 0; i < 60; i++) player.OnFrame(); }));
    }
}
