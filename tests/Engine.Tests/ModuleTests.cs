namespace FruitVolley.Engine.Tests;

public class ModuleTests
{
    sealed class Late : WorldModule
    {
        public int Steps;
        protected internal override void Step(float dt) => Steps++;
    }

    /// <summary>Makes another module from inside its own step, as a first sound source cloned in a contact handler does.</summary>
    sealed class Maker : WorldModule
    {
        public override int Order => 10;
        protected internal override void Step(float dt) => World.Module<Late>();
    }

    [Fact]
    public void A_module_made_during_a_phase_joins_from_the_next_phase_and_runs_once_per_step()
    {
        using var world = new World();
        world.Module<Maker>();
        world.Frame(GameClock.FixedStep);
        var late = world.FindModule<Late>()!;
        Assert.Equal(0, late.Steps);
        world.Frame(GameClock.FixedStep);
        world.Frame(GameClock.FixedStep);
        Assert.Equal(2, late.Steps);
    }
}
