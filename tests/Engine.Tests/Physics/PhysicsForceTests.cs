/*
 * Checks how pushes, torques, explosions and constraints change a body's velocity. Gravity is off
 * for the balls except in the constraint test, so the speed read afterwards comes from the push
 * alone. Instant modes are read straight after the call, while continuous ones need a step before
 * they show.
 */
using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

public class PhysicsForceTests
{
    /// <summary>
    /// With mass 4 the velocity change still gives 3, while the impulse gives 3 / 4 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void Velocity_change_ignores_mass_and_impulse_divides_by_it(float mass)
    {
        using var w = new World();
        var a = w.Ball("A", Vector3.Zero, gravity: false, mass: mass);
        var b = w.Ball("B", new Vector3(10, 0, 0), gravity: false, mass: mass);
        a.Body().AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        b.Body().AddForce(new Vector3(0, 0, 3), ForceMode.Impulse);
        Assert.Equal(3f, a.Body().Velocity.Z, 4);
        Assert.Equal(3f / mass, b.Body().Velocity.Z, 4);
        // The step must not apply the same push a second time.
        w.Steps(1);
        Assert.Equal(3f, a.Body().Velocity.Z, 4);
        Assert.Equal(3f / mass, b.Body().Velocity.Z, 4);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.5f)]        // 10 N on 2 kg for 0.1 s
    [InlineData(ForceMode.Acceleration, 2f, 1f)]   // 10 m/s² for 0.1 s
    public void Continuous_forces_act_over_the_steps(ForceMode mode, float mass, float expected)
    {
        using var w = new World();
        var a = w.Ball("A", Vector3.Zero, gravity: false, mass: mass);
        for (int i = 0; i < 5; i++)
        {
            // A force lasts for one step, so it is added again before each. Five steps of 0.02 s
            // make the 0.1 s in the cases above.
            a.Body().AddForce(new Vector3(10, 0, 0), mode);
            w.Steps(1);
        }
        Assert.Equal(expected, a.Body().Velocity.X, 3);
    }

    /// <summary>
    /// Both balls have mass 1. The small one has inertia 0.1 and reaches 0.2, the big one has 0.4
    /// and reaches 0.05.
    /// </summary>
    [Fact]
    public void A_force_mode_torque_depends_on_the_inertia()
    {
        using var w = new World();
        var small = w.Ball("Small", Vector3.Zero, radius: 0.5f, gravity: false);
        var big = w.Ball("Big", new Vector3(5, 0, 0), radius: 1f, gravity: false);
        small.Body().AddTorque(new Vector3(0, 1, 0));
        big.Body().AddTorque(new Vector3(0, 1, 0));
        w.Steps(1);
        // Solid sphere: I = 2/5 m r², so ω = τ dt / I.
        Assert.Equal(0.02f / (0.4f * 0.25f), small.Body().AngularVelocity.Y, 3);
        Assert.Equal(0.02f / 0.4f, big.Body().AngularVelocity.Y, 3);
    }

    /// <summary>
    /// The speed is 10 * (1 - distance / 4): 10 at the centre, 5 at distance 2, and 0 at 6, which
    /// is outside the radius.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(2f, 5f)]
    [InlineData(6f, 0f)]
    public void Explosion_push_fades_linearly_to_the_radius(float distance, float expectedSpeed)
    {
        using var w = new World();
        var a = w.Ball("A", new Vector3(distance, 0, 0), gravity: false);
        a.Body().AddExplosionForce(10, Vector3.Zero, 4, 0, ForceMode.VelocityChange);
        Assert.Equal(expectedSpeed, a.Body().Velocity.Length(), 3);
        // At the centre no direction is defined, so only the length is checked there.
        if (distance > 0 && expectedSpeed > 0) Assert.True(a.Body().Velocity.X > 0, "points away from the centre");
    }

    [Fact]
    public void Explosion_upward_modifier_lifts_and_negative_force_pulls()
    {
        using var w = new World();
        var a = w.Ball("A", new Vector3(2, 0, 0), gravity: false);
        a.Body().AddExplosionForce(10, Vector3.Zero, 4, 2, ForceMode.VelocityChange);
        var v = a.Body().Velocity;
        // The strength still follows the true distance of 2. Measured from the lowered centre it
        // would be about 2.83 away and get only 2.9.
        Assert.Equal(5f, v.Length(), 3);
        Assert.Equal(v.X, v.Y, 3); // the centre is lowered by 2: the push leaves at 45 degrees
        var b = w.Ball("B", new Vector3(0, 0, 2), gravity: false);
        b.Body().AddExplosionForce(-10, Vector3.Zero, 4, 0, ForceMode.VelocityChange);
        Assert.Equal(-5f, b.Body().Velocity.Z, 3);
    }

    [Fact]
    public void Constraints_freeze_the_chosen_axes()
    {
        using var w = new World();
        // The tilt about Z pushes the ball sideways along X, so the frozen axis is really put
        // under load.
        w.Box("Slope", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).Transform.EulerAngles = new Vector3(0, 0, 20);
        var ball = w.Ball("Ball", new Vector3(0, 2, 0));
        ball.Body().constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation;
        w.Steps(100);
        var p = ball.Transform.Position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        // Y is left free, so the ball must have dropped from 2 onto the slope.
        Assert.True(p.Y < 1.5f);
        Assert.Equal(Vector3.Zero, ball.Body().AngularVelocity);
    }
}
