namespace FruitVolley.Engine.Tests;

public class ListSearchAllocationTests
{
    class Cart : Component { }
    sealed class HandCart : Cart { }
    sealed class Rider : Component { }

    // A truck bed letting a fruit go searches its list of riders: the first search over a class builds the runtime's
    // comparer, which must not fall in the middle of play.
    [Fact]
    public void The_first_list_search_over_a_live_class_its_bases_and_transforms_allocates_nothing()
    {
        using var world = new World();
        var cart = world.CreateObject("Cart").AddComponent<HandCart>();
        var rider = world.CreateObject("Rider").AddComponent<Rider>();
        world.Frame(0.01f);
        var carts = new List<HandCart> { cart };
        var bases = new List<Cart> { cart };
        var riders = new List<Rider> { rider };
        var transforms = new List<Transform> { rider.Transform, cart.Transform };
        var objects = new List<SceneObject> { rider.Object };

        // Measured once: what is measured is a first time.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool found = carts.Contains(cart) & bases.IndexOf(cart) == 0 & riders.Contains(rider)
            & transforms.Remove(rider.Transform) & objects.Contains(rider.Object);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(found);
        Assert.Equal(0, bytes);
    }
}
