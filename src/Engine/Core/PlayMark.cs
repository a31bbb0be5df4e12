namespace FruitVolley.Engine;

/// <summary>
/// What a frame that brings things into play or takes them out changes: objects made, gone, shown or hidden,
/// components brought to life, switched on or off or destroyed, timed routines started, buttons clicked, the scene. Such frames make
/// what they show; the frames between them are steady, and the window's report and the level benchmark count what
/// those allocate alike.
/// </summary>
public readonly record struct PlayMark(long ObjectsMade, int Objects, long Shown, long Components, long RoutinesStarted, long Clicks, int Scene)
{
    public static PlayMark Of(World world) =>
        new(world.ObjectsMade, world.Objects.Count, world.ObjectsShownOrHidden, world.ComponentsMadeOrGone,
            world.Routines.StartedCount, world.FindModule<UiSystem>()?.Clicks ?? 0, world.ActiveSceneIndex);
}
