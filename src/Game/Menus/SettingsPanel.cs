using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The settings panel's controls over <c>world.Settings</c>: three volume sliders, full screen and vertical
/// sync switches, anti-aliasing and resolution-scale choices and the language. Every change is saved at once
/// (a slider when it is let go; it sounds at once while dragged) and applied where the window allows: volumes,
/// full screen, vertical sync and language now, anti-aliasing and resolution scale at the next start.
/// The music and sound buttons beside the sliders are the run's mutes (not saved, as before): they silence a
/// group without moving its slider, and the slider of a muted group is shown greyed.
/// Beside them the comfort settings (reduced motion, interface size, the high-contrast aim line), applied at once,
/// and the button to the keys page.
/// </summary>
public class SettingsPanel : Component, ITextKeys
{
    public IEnumerable<string> TextKeys => ["settings.on", "settings.off", "settings.noFont"];

    public Slider? master;
    public Slider? music;
    public Slider? effects;
    public UiImage? fullscreenSwitch;
    public TextLabel? fullscreenText;
    public UiImage? verticalSyncSwitch;
    public TextLabel? verticalSyncText;
    /// <summary>The choice buttons, in the order of <see cref="AntiAliasing"/> (Auto, On, Off).</summary>
    public List<UiImage> antiAliasingChoices = new();
    /// <summary>The resolution-scale buttons, and the scale each one picks.</summary>
    public List<UiImage> scaleChoices = new();
    public List<float> scales = new() { 0.5f, 0.75f, 1f };
    /// <summary>The language buttons, in the order of <see cref="UserSettings.Languages"/>.</summary>
    public List<UiImage> languageChoices = new();
    /// <summary>Says when the chosen language cannot be drawn here (no font with its glyphs).</summary>
    public TextLabel? languageNote;
    public UiImage? reducedMotionSwitch;
    public TextLabel? reducedMotionText;
    /// <summary>The interface-size buttons, and the size each one picks.</summary>
    public List<UiImage> interfaceChoices = new();
    public List<float> interfaceScales = new() { 0.8f, 1f, 1.25f, 1.5f };
    public UiImage? highContrastAimSwitch;
    public TextLabel? highContrastAimText;
    /// <summary>The keys page, shown over the panel.</summary>
    public SceneObject? keysPanel;
    /// <summary>The see-through catcher over the rest of the screen: a tap beside the panel closes it. It sits
    /// beside the panel, drawn just before it, so it never covers the panel's own background.</summary>
    public SceneObject? blocker;
    public Color chosenColor = new(1f, 0.75f, 0.24f);
    public Color idleColor = new(0.36f, 0.55f, 0.94f);
    public Color offColor = new(0.45f, 0.49f, 0.58f);
    public Color fillColor = new(1f, 0.75f, 0.24f);
    public Color mutedFillColor = new(0.55f, 0.58f, 0.64f);

    bool _unsaved;

    UserSettings Settings => World.Settings;

    protected override void OnEnabled()
    {
        Listen(World.Settings.Changed, Refresh); // F11 changes full screen while the panel is open
        Listen(World.Text.Changed, Refresh);
        if (blocker.IsAlive()) blocker.SetActive(true);
        Refresh();
    }

    protected override void OnDisabled()
    {
        if (_unsaved) Save();
        if (blocker.IsAlive()) blocker.SetActive(false);
        // Opening the panel again starts on its first page.
        if (keysPanel.IsAlive()) keysPanel.SetActive(false);
    }

    protected override void OnFrame()
    {
        // A slider is saved once it is let go, not on every step of the drag.
        if (_unsaved && !Input.PointerHeld) Save();
        ShowMutes();
    }

    /// <summary>Bound to each volume slider: the new levels sound at once.</summary>
    public void OnVolumeChanged()
    {
        if (master.IsAlive()) Settings.MasterVolume = master.NormalizedValue;
        if (music.IsAlive()) Settings.MusicVolume = music.NormalizedValue;
        if (effects.IsAlive()) Settings.EffectsVolume = effects.NormalizedValue;
        World.Audio.MasterVolume = Settings.MasterVolume;
        World.Audio.MusicVolume = Settings.MusicVolume;
        World.Audio.EffectsVolume = Settings.EffectsVolume;
        _unsaved = true;
    }

    public void ToggleFullscreen()
    {
        Settings.Fullscreen = !Settings.Fullscreen;
        Save();
    }

    public void ToggleVerticalSync()
    {
        Settings.VerticalSync = !Settings.VerticalSync;
        Save();
    }

    /// <summary>0 Auto, 1 On, 2 Off; used from the next start.</summary>
    public void SetAntiAliasing(int choice)
    {
        if (choice < 0 || choice > 2) return;
        Settings.AntiAliasing = (AntiAliasing)choice;
        Save();
    }

    /// <summary>Picks the scale of that button (index into <see cref="scales"/>); used from the next start.</summary>
    public void SetResolutionScale(int choice)
    {
        if (choice < 0 || choice >= scales.Count) return;
        Settings.ResolutionScale = Math.Clamp(scales[choice], 0.5f, 1f);
        Save();
    }

    public void ToggleReducedMotion()
    {
        Settings.ReducedMotion = !Settings.ReducedMotion;
        Save();
        Refresh();
    }

    public void ToggleHighContrastAim()
    {
        Settings.HighContrastAim = !Settings.HighContrastAim;
        Save();
        Refresh();
    }

    /// <summary>Picks the interface size of that button (index into <see cref="interfaceScales"/>); the canvas follows at once.</summary>
    public void SetInterfaceScale(int choice)
    {
        if (choice < 0 || choice >= interfaceScales.Count) return;
        Settings.InterfaceScale = Math.Clamp(interfaceScales[choice], UserSettings.MinInterfaceScale, UserSettings.MaxInterfaceScale);
        Save();
        Refresh();
    }

    public void OpenKeys()
    {
        if (keysPanel.IsAlive()) keysPanel.SetActive(true);
    }

    public void CloseKeys()
    {
        if (keysPanel.IsAlive()) keysPanel.SetActive(false);
    }

    /// <summary>Index into <see cref="UserSettings.Languages"/>. Kept even when it cannot be drawn here, so it shows once a font is installed.</summary>
    public void SetLanguage(int choice)
    {
        if (choice < 0 || choice >= UserSettings.Languages.Length) return;
        Settings.Language = UserSettings.Languages[choice];
        Save();
        World.Text.Apply(Settings.Language, World.Log);
        Refresh();
    }

    void Save()
    {
        _unsaved = false;
        Settings.Save(World.Log);
    }

    /// <summary>Shows the settings as they are.</summary>
    public void Refresh()
    {
        if (master.IsAlive()) master.value = Settings.MasterVolume;
        if (music.IsAlive()) music.value = Settings.MusicVolume;
        if (effects.IsAlive()) effects.value = Settings.EffectsVolume;
        ShowSwitch(fullscreenSwitch, fullscreenText, Settings.Fullscreen);
        ShowSwitch(verticalSyncSwitch, verticalSyncText, Settings.VerticalSync);
        Choose(antiAliasingChoices, (int)Settings.AntiAliasing);
        int scale = 0;
        for (int i = 1; i < scales.Count; i++)
            if (MathF.Abs(scales[i] - Settings.ResolutionScale) < MathF.Abs(scales[scale] - Settings.ResolutionScale)) scale = i;
        Choose(scaleChoices, scale);
        Choose(languageChoices, Array.IndexOf(UserSettings.Languages, Settings.Language));
        ShowSwitch(reducedMotionSwitch, reducedMotionText, Settings.ReducedMotion);
        ShowSwitch(highContrastAimSwitch, highContrastAimText, Settings.HighContrastAim);
        int size = 0;
        for (int i = 1; i < interfaceScales.Count; i++)
            if (MathF.Abs(interfaceScales[i] - Settings.InterfaceScale) < MathF.Abs(interfaceScales[size] - Settings.InterfaceScale)) size = i;
        Choose(interfaceChoices, size);
        if (languageNote.IsAlive())
            languageNote.text = World.Text.CanShow(Settings.Language) ? "" : World.Text.Get("settings.noFont", World.Log);
        ShowMutes();
    }

    void ShowSwitch(UiImage? image, TextLabel? text, bool on)
    {
        if (image.IsAlive()) image.color = on ? chosenColor : offColor;
        if (text.IsAlive()) text.text = World.Text.Get(on ? "settings.on" : "settings.off", World.Log);
    }

    void Choose(List<UiImage> choices, int chosen)
    {
        for (int i = 0; i < choices.Count; i++)
            if (choices[i].IsAlive()) choices[i].color = i == chosen ? chosenColor : idleColor;
    }

    void ShowMutes()
    {
        var sm = SoundManager.Instance;
        Tint(music, sm == null || sm.musicOn);
        Tint(effects, sm == null || sm.sfxOn);
    }

    void Tint(Slider? slider, bool audible)
    {
        if (!slider.IsAlive() || !slider.fillRect.IsAlive()) return;
        var fill = slider.fillRect.GetComponent<UiImage>();
        if (fill != null) fill.color = audible ? fillColor : mutedFillColor;
    }
}
