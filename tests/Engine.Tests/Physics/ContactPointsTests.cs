/*
 * Checks that a ContactPoints made from a list can be walked with foreach without allocating, and
 * that it also works as a sequence for LINQ.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

public class ContactPointsTests
{
    [Fact]
    public void Walking_a_contacts_points_in_a_handler_allocates_nothing_and_sees_every_point()
    {
        using var world = new World();
        var a = world.CreateObject("A").AddComponent<SphereCollider>();
        var b = world.CreateObject("B").AddComponent<SphereCollider>();
        var list = new List<ContactPoint>
        {
            new(Vector3.UnitX, Vector3.UnitY, a, b),
            new(Vector3.UnitZ, -Vector3.UnitY, a, b),
        };
        ContactPoints points = list;
        float sum = 0;
        long bytes = Allocations.Of(() =>
        {
            // Reset inside the lambda, so the total is right however often it is run: (1 + 0 + 1)
            // + (0 + 1 - 1) = 2.
            sum = 0;
            foreach (var p in points) sum += p.Point.X + p.Point.Z + p.Normal.Y;
        });
        Assert.Equal(0, bytes);
        Assert.Equal(2f, sum);
        Assert.Equal(2, points.Count);
        Assert.Equal(list, points.ToList()); // as a list to LINQ too
        // A default value has no list behind it and still has to enumerate as empty.
        Assert.Empty(default(ContactPoints));
    }
}
