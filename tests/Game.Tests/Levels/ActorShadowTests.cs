using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game.Tests;

/// <summary>The shipped levels' moving actors, drawn in a window: each lays a spot on what it stands or floats on.</summary>
public class ActorShadowTests
{
    [Theory]
    [InlineData(1, "TntCrateLeft", "Table")]
    [InlineData(2, "MainShip", "Water")]
    [InlineData(2, "BoatA", "Water")]
    [InlineData(3, "Truck", "Road")]
    [InlineData(5, "HandcartFront", "DeckLeft")]
    [InlineData(5, "HandcartBack", "DeckLeft")]
    public void A_moving_actor_lays_its_footprint_on_the_surface_below_it(int level, string actor, string surface)
    {
        using var game = new ShippedGame(seed: 2);
        game.World.Rendering.Presented = true;
        game.EnterLevel(level);
        game.Frame(30);
        LiesBelow(game.World, game.World.Find(actor)!.GetComponentInChildren<ContactShadow>()!, surface);
    }

    [Fact]
    public void An_enemy_ship_that_has_sailed_in_lays_its_patch_on_the_sea()
    {
        using var game = new ShippedGame(seed: 2);
        game.World.Rendering.Presented = true;
        game.EnterLevel(2);
        var fleet = game.World.FindFirst<ShipBehaviorManager>()!;
        var ships = new[] { fleet.LEShip_B_Control!, fleet.LEShip_S_Control!, fleet.REShip_B_Control!, fleet.REShip_S_Control! };
        EnemyShipControl? ship = null;
        for (int frame = 0; frame < 60 * 60 && ship == null; frame++)
        {
            game.Frame();
            ship = ships.FirstOrDefault(s => s.isEnterFightPosition);
        }
        Assert.NotNull(ship);
        LiesBelow(game.World, ship!.GetComponentInChildren<ContactShadow>()!, "Water");
    }

    static void LiesBelow(World world, ContactShadow shadow, string surface)
    {
        Assert.True(shadow.footprint);
        var spot = Assert.IsType<SceneObject>(shadow.Shown).Transform;

        // On the named surface, not on the actor itself (a ray started too low or too high finds something else).
        Assert.True(world.Physics.Raycast(spot.Position + Vector3.UnitY * 0.3f, -Vector3.UnitY, out var hit, 1f, hitTriggers: true));
        var under = world.Find(surface)!.Transform;
        Assert.True(hit.Collider.Transform == under || hit.Collider.Transform.IsChildOf(under), $"the spot lies on {hit.Collider.Object.Name}");
        Assert.InRange(spot.Position.Y - hit.Point.Y, 0.01f, 0.15f);

        // Below the middle of what the actor covers, and a little larger than it on every side.
        var f = ContactShadow.Measure(shadow.Object);
        var middle = shadow.Transform.Position + Vector3.Transform(new Vector3(f.Centre.X, 0, f.Centre.Y), shadow.Transform.Rotation);
        Assert.InRange(Vector2.Distance(new Vector2(middle.X, middle.Z), new Vector2(spot.Position.X, spot.Position.Z)), 0f, 0.05f);
        Assert.True(f.Size.X > 0.5f && f.Size.Y > 0.5f);
        float rim = (spot.LocalScale.X - f.Size.X) / 2;
        Assert.Equal(rim, (spot.LocalScale.Y - f.Size.Y) / 2, 3);
        Assert.InRange(rim, 0.1f, 1.5f);
    }
}
