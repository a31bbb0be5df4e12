namespace FruitVolley.Engine;

/// <summary>The stages of drawing a frame's meshes, in the order the renderer runs them.</summary>
public enum RenderStage
{
    /// <summary>Leaving out what is outside the view or certainly hidden behind others.</summary>
    Cull,
    /// <summary>Gathering what is left into groups of one mesh, material and texture, with each instance's data.</summary>
    Batch,
    /// <summary>Choosing each group's shader variant; groups by variant and nearness, instances nearest first.</summary>
    Sort,
    /// <summary>Instance data, new or changed meshes and textures, and the frame's lights, to the device.</summary>
    Upload,
    /// <summary>Programs, textures and draw calls: the device's part of the frame's meshes (and the sky).</summary>
    Submit,
}

/// <summary>
/// Where the time of drawing the meshes goes, stage by stage, summed over the frames drawn while
/// <see cref="StretchClock.Enabled"/> (for the --report line and the render benchmark).
/// </summary>
public sealed class RenderStages : StretchClock
{
    public static readonly string[] Names = { "cull", "batch", "sort", "upload", "submit" };

    public RenderStages() : base(Names.Length) { }

    /// <summary>Mean milliseconds per measured frame spent in that stage.</summary>
    public double MeanMs(RenderStage stage) => Mean((int)stage);

    internal void BeginFrame() => Begin((int)RenderStage.Cull);

    internal void Switch(RenderStage stage) => Switch((int)stage);

    internal void EndFrame() => End();
}
