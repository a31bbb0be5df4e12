/*
 * Checks that a static collider takes its shape from a built-in mesh and follows the object's
 * scale, by casting rays down at it.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

public class MeshColliderFromMeshTests
{
    [Fact]
    public void A_primitive_mesh_by_name_shapes_a_static_mesh_collider()
    {
        using var world = new World();
        var ground = world.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(2, 1, 2);
        ground.AddComponent(new MeshCollider { mesh = world.Assets.Get<Mesh>("Plane") });
        // The frame runs before the rays are cast. The first ray, at x 8.3, would miss the
        // unscaled plane, which ends at 5.
        world.Frame(GameClock.FixedStep);
        // Scaled twice: the 10 x 10 plane covers x and z from -10 to 10.
        Assert.True(world.Physics.Raycast(new Vector3(8.3f, 5, -7.6f), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Same(ground, hit.Collider.Object);
        Assert.False(world.Physics.Raycast(new Vector3(10.5f, 5, 0.3f), -Vector3.UnitY, out _));
    }
}
