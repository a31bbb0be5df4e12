/*
 * Checks that lookups by name, tag and component type stay right while objects are renamed,
 * retagged, hidden, destroyed, cloned or brought in. When several objects match, the one created
 * first wins, whatever the order in which names, tags or components were given. The last test
 * repeats the lookups on a filled world and requires that they allocate nothing.
 */
namespace FruitVolley.Engine.Tests;

public class FindTests
{
    public class Marker : Component { }
    /// <summary>
    /// Derives from Marker to show that a search for the base type also finds derived components.
    /// </summary>
    public sealed class SpecialMarker : Marker { }

    [Fact]
    public void Finds_follow_renames_retags_hiding_and_destruction_in_creation_order()
    {
        using var world = new World();
        var a = world.CreateObject("A");
        var b = world.CreateObject("B");
        var c = world.CreateObject("C");
        Assert.Null(world.FindFirst<Marker>()); // the type's list starts empty and then follows
        c.AddComponent<Marker>();
        a.AddComponent<SpecialMarker>(); // added later to an older object: still first
        b.Tag = "Fruit";
        a.Tag = "Fruit";
        // Two objects are now called B; the find below must return the older one, b.
        c.Name = "B";

        Assert.Same(b, world.Find("B"));
        Assert.Same(a, world.FindWithTag("Fruit"));
        Assert.Equal(new[] { a, b }, world.FindAllWithTag("Fruit"));
        Assert.Equal(new Component[] { a.GetComponent<Marker>()!, c.GetComponent<Marker>()! }, world.FindAll<Marker>());
        Assert.Same(a.GetComponent<SpecialMarker>(), world.FindFirst<SpecialMarker>());

        // Once the older object gives up the name, the younger holder, c, must come forward.
        b.Name = "Renamed";
        Assert.Same(c, world.Find("B"));
        Assert.Same(b, world.Find("Renamed"));
        // A hidden object drops out of both tag and type searches, so b and c's marker move up to
        // first.
        a.SetActive(false);
        Assert.Same(b, world.FindWithTag("Fruit"));
        Assert.Same(c.GetComponent<Marker>(), world.FindFirst<Marker>());
        a.SetActive(true);
        a.Destroy();
        world.Frame(0.01f);
        Assert.Equal(new[] { b }, world.FindAllWithTag("Fruit"));
        Assert.Null(world.FindFirst<SpecialMarker>());
        // Only c's marker is left after a has been destroyed.
        Assert.Single(world.FindAll<Marker>());
        Assert.Null(world.Find("A"));
    }

    [Fact]
    public void Templates_and_detached_objects_are_not_found_until_brought_in()
    {
        using var world = new World();
        var detached = world.CreateDetached("Loose");
        detached.AddComponent<Marker>();
        Assert.Null(world.Find("Loose"));
        Assert.Null(world.FindFirst<Marker>());
        // Bringing the object in also registers the component that was added while it was
        // detached.
        world.Bring(detached);
        Assert.Same(detached, world.Find("Loose"));
        Assert.Same(detached.GetComponent<Marker>(), world.FindFirst<Marker>());
        var copy = world.Clone(detached);
        // The clone can be found at once, without a Bring of its own.
        Assert.Equal(2, world.FindAll<Marker>().Count);
        Assert.Same(detached, world.Find("Loose")); // the older one first
        Assert.NotSame(copy, detached);
    }

    [Fact]
    public void Finding_among_many_objects_allocates_nothing()
    {
        using var world = new World();
        for (int i = 0; i < 200; i++) world.CreateObject("Fruit " + i).Tag = "Fruit";
        world.CreateObject("Last").AddComponent<Marker>();
        var found = new List<SceneObject>();
        var markers = new List<Marker>();
        // Runs the searches once beforehand, so that the type's list exists and the result lists
        // have grown to full size.
        world.FindFirst<Marker>();
        world.FindAllWithTag("Fruit", found);
        world.FindAll(markers);
        long bytes = Allocations.Of(() =>
        {
            world.Find("Last");
            world.FindWithTag("Fruit");
            world.FindFirst<Marker>();
            world.FindAllWithTag("Fruit", found);
            world.FindAll(markers);
        });
        Assert.Equal(0, bytes);
        // The list holds 200 and not 400 after repeated searches, so each call refills it from
        // empty and does not append.
        Assert.Equal(200, found.Count);
        Assert.Single(markers);
    }
}
