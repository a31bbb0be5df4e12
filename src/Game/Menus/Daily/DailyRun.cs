using System.Globalization;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The daily challenge being played: a level chosen by the date (UTC) and seeded by it, the same for every player of
/// this version. Fruits come in an order of their own (from the date and the number of launches), the level's actors
/// draw from streams of their own, so the same shots meet the same fruits, ships, trucks and foxes. When the run ends
/// (the level is left, after the results) its score is kept if it is the best of that date.
/// </summary>
public class DailyRun : Component
{
    public const string ObjectName = "DailyRun";
    const string BestKeyPrefix = "Daily/";

    /// <summary>A daily run ended: its date and score; the program keeps its recording.</summary>
    public static readonly ClassEvent<DateOnly, int> Finished = new();

    [RuntimeOnly] public DateOnly date;
    [RuntimeOnly] public int level;
    [RuntimeOnly] int _launches;
    [RuntimeOnly] bool _entered, _over;
    [RuntimeOnly] float _score;

    public static int Seed(DateOnly day) => ActorStreams.SeedOf(0, "daily", day.DayNumber);

    /// <summary>The level of a date: one of the five, the same for everyone.</summary>
    public static int Level(DateOnly day, int levels = qel_GameManager.LevelCount) => 1 + (int)((uint)Seed(day) % (uint)levels);

    public static string BestKey(DateOnly day) => BestKeyPrefix + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The best score kept for that date, or null when it was never played.</summary>
    public static int? Best(World world, DateOnly day) => world.Store.HasKey(BestKey(day)) ? world.Store.GetInt(BestKey(day), 0) : null;

    /// <summary>The run being played, or null.</summary>
    public static DailyRun? Current(World world)
    {
        var run = world.FindFirst<DailyRun>();
        return run.IsAlive() && !run!._over ? run : null;
    }

    /// <summary>Starts the run of <paramref name="day"/>: its level loads at the end of this frame, the coins of the menu settled as a level button does.</summary>
    public static DailyRun Start(World world, DateOnly day)
    {
        Current(world)?.End();
        var obj = world.CreateObject(ObjectName);
        world.KeepAcrossScenes(obj);
        var run = obj.AddComponent<DailyRun>();
        run.date = day;
        run.level = Level(day);
        int seed = Seed(day);
        // Everything else of the level is seeded by the day too, so two players' first frames are alike.
        world.Random.Reseed(seed);
        world.ActorStreams = new ActorStreams(seed);
        world.Log.Info($"daily challenge {day:yyyy-MM-dd}: level {run.level}");
        qel_SceneManager.Enter(world, run.level, saveData: true, name: "DailyDoor");
        return run;
    }

    /// <summary>The kind of the next fruit (0 to <paramref name="kinds"/> - 1): from the date and how many came before.</summary>
    public int NextFruit(int kinds) => kinds <= 0 ? 0 : (int)((uint)ActorStreams.SeedOf(Seed(date), "fruit", _launches++) % (uint)kinds);

    protected override void OnFrame()
    {
        if (_over) return;
        if (!_entered)
        {
            if (World.ActiveSceneIndex == level && !World.IsSceneLoadPending) _entered = true;
            return;
        }
        var gm = qel_GameManager._instance;
        // Settling zeroes the score, so the run's score is the highest it reached. A game over does not end the
        // run: the sweep that follows still pays the fruits left, and the results show that score.
        if (gm.IsAlive()) _score = MathF.Max(_score, gm!.gameScore);
        if (World.ActiveSceneIndex != level || World.IsSceneLoadPending) End();
    }

    protected override void OnDestroyed()
    {
        if (!_over) End();
    }

    /// <summary>Ends the run: its best score is saved, the level's draws go back to the world's.</summary>
    public void End()
    {
        if (_over) return;
        _over = true;
        if (World.ActorStreams != null) World.ActorStreams = null;
        int score = (int)MathF.Floor(_score);
        var store = World.Store;
        var key = BestKey(date);
        if (!store.HasKey(key) || store.GetInt(key, 0) < score)
        {
            store.SetInt(key, score);
            if (!store.Flush()) Log.Warning($"the daily best of {date:yyyy-MM-dd} could not be saved now");
        }
        Log.Info($"daily challenge {date:yyyy-MM-dd} ended with {score}");
        Finished.Raise(date, score);
        if (!Object.IsDestroyRequested) Destroy(Object);
    }
}
