using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

/// <summary>Which of an object's components want reports is cached; the cache must follow every add and remove.</summary>
public class ContactHookCacheTests
{
    /// <summary>A component that hears nothing.</summary>
    sealed class Tag : Component { }

    [Fact]
    public void A_listener_added_in_the_frame_another_component_goes_hears_the_next_touch_on_a_sleeping_body()
    {
        using var w = new World();
        var ground = w.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var low = w.Ball("Low", new Vector3(0, 0.5f, 0));
        var tag = low.AddComponent<Tag>();
        // A listener on the ground keeps the pair reported, so the resting ball's own (empty) hooks are looked up.
        ground.AddComponent<Reports>();
        w.Steps(150);
        Assert.True(low.Body().IsSleeping);

        // One goes and one comes in the same frame: the object's component count is what it was.
        tag.DestroyComponent();
        var rec = low.AddComponent<Reports>();
        w.Steps(1);

        w.Ball("High", new Vector3(0.1f, 3, 0));
        w.Steps(150);
        Assert.Equal("enter High", Assert.Single(rec.Lines, l => l.StartsWith("enter")));
    }
}
