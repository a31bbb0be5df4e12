using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>One entry of the impact-sound table: a tag and the clips one of which plays when such an object hits.</summary>
[Serializable]
public class ImpactSoundProfile
{
    // 物体标签（需要与游戏对象的Tag匹配）
    public string objectTag = "";
    // 该物体碰撞时播放的音效数组（自动随机选择）
    public AudioClip[] impactClips = Array.Empty<AudioClip>();
}

/// <summary>
/// The one sound manager: scene music and ambience, every effect the game asks for (buttons, merges, two
/// indexed families of event sounds), each family behind a short repeat guard, and the mute toggles.
/// </summary>
public class SoundManager : Component
{
    static SoundManager? _live;
    /// <summary>The live manager, or null when there is none.</summary>
    public static SoundManager? Instance => _live.IsAlive() ? _live : null;

    // 核心组件
    public AudioSource? musicSource;
    public AudioSource? backgroundMusic;
    public AudioSource? sfxSource;
    // 高级音效播放器(用于优先级高的音频)
    public AudioSource? advancedSfxSource;
    // 声音集合
    public AudioClip? mergeClip;
    public AudioClip?[] buttonClip = Array.Empty<AudioClip?>();
    public AudioClip?[] callAudioSource = Array.Empty<AudioClip?>();
    public AudioClip? scene0Music;
    public AudioClip?[] sceneMusic = Array.Empty<AudioClip?>();
    public AudioClip?[] sceneBackgroundMusic = Array.Empty<AudioClip?>();
    // 随机化参数
    [Above(0)] public Vector2 pitchRange = new(0.9f, 1.1f);
    [AtLeast(0)] public Vector2 volumeRange = new(0.9f, 1.1f);
    // 音效开关
    public bool sfxOn = true;
    // 音乐开关
    public bool musicOn = true;
    float ButtondelayTime = 0.1f;
    float CalldelayTime = 0.1f;
    float AdvanceddelayTime = 0.1f;
    bool Buttonflag;
    bool Callflag;
    bool Advancedflag;
    public List<ImpactSoundProfile> impactSoundProfiles = new();

    readonly Dictionary<string, AudioClip[]> _impactSounds = new(StringComparer.Ordinal);
    /// <summary>
    /// Sounds draw from their own stream (seeded once from the world's), so a sound added or cut anywhere never
    /// changes the fruits, spawns and aims of a seeded run.
    /// </summary>
    GameRandom? _soundRandom;
    GameRandom SoundRandom => _soundRandom ??= new GameRandom(Random.Range(int.MinValue, int.MaxValue));

    public bool IsButtonGuarded => Buttonflag;
    public bool IsCallGuarded => Callflag;
    public bool IsAdvancedGuarded => Advancedflag;

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this)
        {
            Object.Destroy();
            return;
        }
        _live = this;
        _ = SoundRandom;
        World.KeepAcrossScenes(Object);
        GameSounds.SetUpMix(World.Audio);
        Listen(World.SceneLoaded, OnSceneLoaded);
        BuildImpactSoundMap();
    }

    protected override void OnDestroyed()
    {
        if (_live == this) _live = null;
    }

    void OnSceneLoaded(SceneInfo scene, LoadMode mode)
    {
        int i = scene.BuildIndex;

        if (musicSource.IsAlive())
        {
            musicSource.Stop();
            AudioClip? clip = null;
            if (i == 0) clip = scene0Music;
            else if (i >= 1 && i <= 5 && sceneMusic.Length > 0) clip = sceneMusic[SoundRandom.Range(0, sceneMusic.Length)];
            if (clip != null)
            {
                musicSource.clip = clip;
                musicSource.loop = true;
                musicSource.Play();
            }
        }

        if (backgroundMusic.IsAlive())
        {
            backgroundMusic.Stop();
            if (i >= 1 && i <= 5 && i - 1 < sceneBackgroundMusic.Length && sceneBackgroundMusic[i - 1] is { } ambience)
            {
                backgroundMusic.clip = ambience;
                backgroundMusic.loop = true;
                backgroundMusic.Play();
            }
        }

        if (sfxSource.IsAlive()) sfxSource.Stop();
        if (advancedSfxSource.IsAlive()) advancedSfxSource.Stop();
    }

    // ------------------------------------------------------------ effects

    public void PlayButtonSound(int ButtonIndex)
    {
        if (Buttonflag) return;
        Buttonflag = true;
        PlayRandomizedSound(ClipAt(buttonClip, ButtonIndex, nameof(buttonClip)));
        CallLater("DalayPlayButtonSound", ButtondelayTime);
    }

    public void PlayCallAudio(int index)
    {
        if (Callflag) return;
        Callflag = true;
        PlayRandomizedSound(ClipAt(callAudioSource, index, nameof(callAudioSource)));
        CallLater("DalayPlayCallAudio", CalldelayTime);
    }

    public void PlayAdvancedSound(int index)
    {
        if (Advancedflag) return;
        Advancedflag = true;
        PlayOn(advancedSfxSource, ClipAt(callAudioSource, index, nameof(callAudioSource)));
        CallLater("DalayPlayAdvanced", AdvanceddelayTime);
    }

    public void PlayAdvancedSound(AudioClip? clip) => PlayOn(advancedSfxSource, clip);

    public void PlayMergeSound() => PlayRandomizedSound(mergeClip);

    /// <summary>A random clip of the tag's impact profile, on the effects source.</summary>
    public void PlayImpactSound(string objectTag)
    {
        if (_impactSounds.TryGetValue(objectTag, out var clips) && clips.Length > 0)
            PlayRandomizedSound(clips[SoundRandom.Range(0, clips.Length)]);
    }

    public void PlayRandomizedSound(AudioClip? clip) => PlayOn(sfxSource, clip);

    void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (clip == null || !source.IsAlive()) return;
        source.pitch = SoundRandom.Range(pitchRange.X, pitchRange.Y);
        source.volume = SoundRandom.Range(volumeRange.X, volumeRange.Y);
        source.PlayOneShot(clip);
    }

    /// <summary>An index outside the table plays nothing rather than throwing inside a contact handler.</summary>
    AudioClip? ClipAt(AudioClip?[] clips, int index, string table)
    {
        if (index >= 0 && index < clips.Length) return clips[index];
        Log.Error($"{Object.Path}: no sound {index} in {table} (it holds {clips.Length})");
        return null;
    }

    [CalledLater]
    void DalayPlayButtonSound() => Buttonflag = false;
    [CalledLater]
    void DalayPlayCallAudio() => Callflag = false;
    [CalledLater]
    void DalayPlayAdvanced() => Advancedflag = false;

    // ------------------------------------------------------------ toggles

    public void PlaySfx(bool on)
    {
        sfxOn = on;
        if (sfxSource.IsAlive()) sfxSource.mute = !on;
        if (advancedSfxSource.IsAlive()) advancedSfxSource.mute = !on;
    }

    public void PlayMusic(bool on)
    {
        musicOn = on;
        if (musicSource.IsAlive()) musicSource.mute = !on;
        if (backgroundMusic.IsAlive()) backgroundMusic.mute = !on;
    }

    void BuildImpactSoundMap()
    {
        _impactSounds.Clear();
        foreach (var profile in impactSoundProfiles)
            if (profile != null && !string.IsNullOrEmpty(profile.objectTag))
                _impactSounds[profile.objectTag] = profile.impactClips ?? Array.Empty<AudioClip>();
    }
}
