/*
 * Checks that an exception in one component's handler is logged as an error and stops neither the
 * other components nor the faulty one's later updates. failIn picks the handler that throws, and
 * the counters show who ran in both frames.
 */
namespace FruitVolley.Engine.Tests;

public class HandlerFailureTests
{
    sealed class Faulty : Component
    {
        public string failIn = "";
        public int frames;
        protected internal override void OnStarted() { if (failIn == "start") throw new InvalidOperationException("no launcher"); }
        protected internal override void OnFrame()
        {
            // Counted before the throw, so a failing update still counts.
            frames++;
            if (failIn == "frame") throw new NullReferenceException();
        }
    }

    sealed class Healthy : Component
    {
        public int frames;
        protected internal override void OnFrame() => frames++;
    }

    [Theory]
    [InlineData("start")]
    [InlineData("frame")]
    public void A_throwing_handler_is_logged_and_the_others_still_run(string failIn)
    {
        using var world = new World();
        var faulty = world.CreateObject("Faulty").AddComponent(new Faulty { failIn = failIn });
        var healthy = world.CreateObject("Healthy").AddComponent<Healthy>();
        using var log = world.Log.Capture();
        world.Frame(1 / 60f);
        world.Frame(1 / 60f);
        Assert.Equal(2, healthy.frames);
        // Also holds for "start": a failed start does not keep the frame updates from running.
        Assert.Equal(2, ((Faulty)faulty).frames);
        Assert.Contains(log.Texts(LogLevel.Error), t => t.StartsWith("Faulty (Faulty): On", StringComparison.Ordinal));
    }
}
