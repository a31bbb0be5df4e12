namespace FruitVolley.App;

/// <summary>The program's command line.</summary>
public sealed class AppOptions
{
    /// <summary>Build index to start at; the main menu is loaded first so its managers exist.</summary>
    public int Scene { get; set; }
    public bool Headless { get; set; }
    /// <summary>Frame time of headless runs.</summary>
    public float Dt { get; set; } = 1f / 60f;
    public long? Frames { get; set; }
    public float? Seconds { get; set; }
    public string? Screenshot { get; set; }
    public string? StoreDir { get; set; }
    public int? Seed { get; set; }
    public bool Report { get; set; }
    public bool Validate { get; set; }
    public bool Autoplay { get; set; }
    public string? AudioOut { get; set; }
}
