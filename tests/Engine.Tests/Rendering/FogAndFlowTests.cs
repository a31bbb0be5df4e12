using System.Numerics;

namespace FruitVolley.Engine.Tests.Rendering;

public class FogAndFlowTests
{
    [Theory]
    [InlineData(0f, 0f)]       // at the eye
    [InlineData(25f, 0f)]      // where it starts
    [InlineData(142.5f, 0.5f)] // half way
    [InlineData(260f, 1f)]     // where it is thickest
    [InlineData(450f, 1f)]     // and beyond, no more than that
    public void Fog_grows_evenly_from_its_start_to_its_end(float depth, float expected)
    {
        Assert.Equal(expected, DistanceFog.Factor(depth, 25, 260, 1), 4);
    }

    [Fact]
    public void Thin_fog_stops_at_its_amount_and_none_is_clear_air()
    {
        Assert.Equal(0.4f, DistanceFog.Factor(1000, 25, 260, 0.4f), 4);
        Assert.Equal(0.2f, DistanceFog.Factor(142.5f, 25, 260, 0.4f), 4);
        Assert.Equal(0f, DistanceFog.Factor(1000, 25, 260, 0));
        // A fog that starts where it ends is a wall, not a division by zero.
        Assert.Equal(1f, DistanceFog.Factor(31, 30, 30, 1));
    }

    [Fact]
    public void Fog_takes_the_sky_horizon_so_the_ground_melts_into_it()
    {
        using var world = new World();
        var fog = world.CreateObject("Air").AddComponent<DistanceFog>();
        var sky = new Material("Sky") { color = new Color(0.2f, 0.4f, 0.9f) };
        sky.SetColor("_HorizonColor", new Color(0.9f, 0.95f, 1f));
        Assert.Equal(new Color(0.9f, 0.95f, 1f), fog.ColorUnder(sky));
        fog.color = new Color(0.5f, 0.5f, 0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), fog.ColorUnder(sky));
        Assert.Same(fog, world.Rendering.Fog);
    }

    public static TheoryData<float, Vector3, Vector2> Surfaces => new()
    {
        { 0f, new Vector3(1, 1, 1), new Vector2(1, 1) },
        { 90f, new Vector3(0.18f, 1, 0.8f), new Vector2(1, 1) },
        { 180f, new Vector3(2, 1, 6), new Vector2(1, 20) },
        { -35f, new Vector3(3, 1, 0.5f), new Vector2(4, 2) },
    };

    /// <summary>
    /// Where on the plane a point of the picture (texture coordinate t) is shown under an offset, in the world:
    /// the shader reads uv × scale + offset, and the plane's uv runs from -5 to 5 along its x and z.
    /// </summary>
    static Vector3 WhereShown(Vector2 t, Vector2 offset, Vector2 textureScale, Quaternion rotation, Vector3 scale)
    {
        var uv = (t - offset) / textureScale;
        var local = new Vector3(-5 + 10 * uv.X, 0, -5 + 10 * uv.Y) * scale;
        return Vector3.Transform(local, rotation);
    }

    [Theory, MemberData(nameof(Surfaces))]
    public void The_picture_on_a_surface_moves_the_way_the_water_flows(float yaw, Vector3 scale, Vector2 textureScale)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0);
        var flow = Vector3.Normalize(new Vector3(0.3f, 0, 1f)) * 0.8f; // metres a second
        var perSecond = FlowingSurface.OffsetVelocity(flow, rotation, scale, new Vector3(10, 0, 10), textureScale);
        var t = new Vector2(0.4f, 0.6f);
        var before = WhereShown(t, Vector2.Zero, textureScale, rotation, scale);
        var after = WhereShown(t, perSecond, textureScale, rotation, scale);
        Near.Equal(flow, after - before, 1e-4f);
    }

    [Fact]
    public void A_stream_flows_towards_the_point_its_current_carries_things_to()
    {
        using var world = new World();
        var stream = world.CreateObject("Stream");
        stream.Transform.Position = new Vector3(2, -0.45f, 0);
        var pool = world.CreateObject("Pool");
        pool.Transform.Position = new Vector3(2, -0.5f, 3.6f);
        var flowing = stream.AddComponent<FlowingSurface>();
        flowing.towards = pool;
        flowing.direction = -Vector3.UnitX; // the target wins over a set direction
        Near.Equal(Vector3.UnitZ, flowing.FlowDirection());
        flowing.towards = null;
        Near.Equal(-Vector3.UnitX, flowing.FlowDirection());
    }
}
