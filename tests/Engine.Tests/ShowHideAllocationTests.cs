/*
 * Checks that hiding and showing an object tree allocates no managed memory once it has been done
 * before. The first hide and show happen outside the measurement, so one-time costs and the end of
 * the routine are not counted.
 */
using System.Collections;

namespace FruitVolley.Engine.Tests;

public class ShowHideAllocationTests
{
    sealed class Counter : Component
    {
        public int Shown;
        protected internal override void OnEnabled() => Shown++;
    }

    [Fact]
    public void Showing_and_hiding_a_marker_with_children_again_allocates_nothing()
    {
        using var world = new World();
        var marker = world.CreateObject("Marker");
        var ring = world.CreateObject("Ring", marker.Transform).AddComponent<Counter>();
        world.CreateObject("Dot", marker.Transform).AddComponent<Counter>();
        marker.AddComponent<Counter>().StartRoutine(Loop()); // hiding ends it
        world.Frame(0.01f);
        marker.SetActive(false);
        marker.SetActive(true);

        long bytes = Allocations.Of(() => { for (int i = 0; i < 10; i++) { marker.SetActive(false); marker.SetActive(true); } });
        Assert.Equal(0, bytes);
        // Twelve is one show at creation, one in the warm-up and ten in the loop.
        Assert.True(ring.Shown >= 12);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    static IEnumerator Loop() { while (true) yield return null; }
}
