using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Storage;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// The game's one sound component, on the app root. It owns three audio sources on its object: background
/// music, effects and UI clicks. Plays honour the player's switches (<see cref="UseProfile.OnSound"/>,
/// <see cref="UseProfile.OnMusic"/>) at each call; the switches' setters also set the source volumes.
/// Named clips (<see cref="NameMusic"/>) pass a repeat gate: once played, the name is refused until its
/// entry's <see cref="MusicData.spaceDelayTime"/> has run down in frame time. Main thread only.
/// </summary>
public sealed class MusicManager : Component
{
    /// <summary>Which source a play call uses.</summary>
    public enum SourceAudio
    {
        Music = 0,
        Effect = 1,
        UI = 2,
    }

    public const string MASTER_KEY = "MASTER_KEY";
    public const string MUSIC_KEY = "MUSIC_KEY";
    public const string SOUND_KEY = "SOUND_KEY";
    public const float MIN_VALUE = -80f;
    public const float MAX_VALUE = 0f;

    /// <summary>Music volume set by <see cref="Init"/> and the music switch when music is on.</summary>
    public const float MusicOnVolume = 0.7f;

    /// <summary>Volume the UI source is given when it is made; nothing changes it afterwards.</summary>
    public const float UISourceVolume = 1f;

    private static readonly Dictionary<string, AudioClip?> LoadedClips = new(StringComparer.Ordinal);

    static MusicManager()
    {
        Engine.Created += _ =>
        {
            Instance = null;
            HomeDecorClips = null;
            lock (LoadedClips) LoadedClips.Clear();
        };
    }

    /// <summary>The named-clip table (Fly, FlyOut, Idle, Door).</summary>
    public Dictionary<NameMusic, MusicData> clips = new();

    /// <summary>An audio mixer slot; this game mixes nothing.</summary>
    public object? mixer;

    public AudioSource effectSource = null!;
    public AudioSource musicSource = null!;
    public AudioSource soundUISource = null!;

    /// <summary>Pitch range of <see cref="RandomizeSfx"/>.</summary>
    public float lowPitchRange = 0.95f;
    public float highPitchRange = 1.05f;

    /// <summary>Start delay of music started by <see cref="PlayMusic"/> and <see cref="RandomizeMusic"/>.</summary>
    public float delayTime = 0.5f;

    public AudioClip? winMusic;
    public AudioClip? BGMusic;
    public AudioClip? clickSound;

    private AudioClip? _currentMusic;
    private float _musicStartIn = -1f;
    private bool _musicPaused;
    private float _effectPitch = 1f;

    /// <summary>The app root's manager: the first one made, until it is destroyed.</summary>
    public static MusicManager? Instance { get; private set; }

    /// <summary>
    /// The decoration room's clip table while its scene is loaded (its root sets this; null otherwise). Read by
    /// <see cref="PlayOneShotHomeDecorSound"/> and counted down every frame alongside <see cref="clips"/>.
    /// </summary>
    public static Func<IDictionary<NameMusic, MusicData>?>? HomeDecorClips { get; set; }

    /// <summary>The clip last started by <see cref="PlayMusic"/> or <see cref="RandomizeMusic"/>.</summary>
    public AudioClip? CurrentMusic => _currentMusic;

    /// <summary>The pitch <see cref="RandomizeSfx"/> last chose; the sound backend plays every clip at its own pitch.</summary>
    public float EffectPitch => _effectPitch;

    /// <summary>1 when music is on, else 0.</summary>
    public static float MusicVolume => UseProfile.OnMusic ? 1f : 0f;

    /// <summary>1 when sound is on, else 0.</summary>
    public static float SoundVolume => UseProfile.OnSound ? 1f : 0f;

    /// <summary>The stored master volume; nothing uses it and nothing writes it.</summary>
    public static float MasterVolume
    {
        get => DeviceStore.GetFloat(MASTER_KEY, 0f);
        set { }
    }

    // ------------------------------------------------------------------ set-up

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;

        effectSource = GameObject.AddComponent<AudioSource>();
        musicSource = GameObject.AddComponent<AudioSource>();
        musicSource.Loop = true;
        soundUISource = GameObject.AddComponent<AudioSource>();
        soundUISource.Volume = UISourceVolume;

        BGMusic ??= LoadClip(SoundFiles.BGMusic);
        winMusic ??= LoadClip(SoundFiles.WinMusic);
        clickSound ??= LoadClip(SoundFiles.ButtonClick);
        if (clips.Count == 0) clips = CreateMainClips();

        UseProfile.Links.SetSoundVolume = SetSoundVolume;
        UseProfile.Links.SetMusicVolume = SetMusicVolume;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (UseProfile.Links.SetSoundVolume == (Action<float>)SetSoundVolume) UseProfile.Links.SetSoundVolume = null;
        if (UseProfile.Links.SetMusicVolume == (Action<float>)SetMusicVolume) UseProfile.Links.SetMusicVolume = null;
    }

    /// <summary>Source volumes from the switches: music 0.7 or 0, effects 1 or 0; the UI source keeps its own.</summary>
    public void Init()
    {
        musicSource.Volume = UseProfile.OnMusic ? MusicOnVolume : 0f;
        effectSource.Volume = UseProfile.OnSound ? 1f : 0f;
    }

    /// <summary>The main table's entries with their repeat intervals, clips from <see cref="SoundFiles"/>.</summary>
    public static Dictionary<NameMusic, MusicData> CreateMainClips() => CreateTable(
        (NameMusic.Fly, 0.15f),
        (NameMusic.FlyOut, 0.5f),
        (NameMusic.Idle, 1f),
        (NameMusic.Door, 0.3f));

    /// <summary>The decoration room's entries (Do, La, Correct, Wrong, Friction), for its scene root's table.</summary>
    public static Dictionary<NameMusic, MusicData> CreateHomeDecorClips() => CreateTable(
        (NameMusic.Do, 0f),
        (NameMusic.La, 0f),
        (NameMusic.Correct, 0.2f),
        (NameMusic.Wrong, 0.2f),
        (NameMusic.Friction, 0.5f));

    private static Dictionary<NameMusic, MusicData> CreateTable(params (NameMusic name, float gap)[] entries)
    {
        var table = new Dictionary<NameMusic, MusicData>();
        foreach (var (name, gap) in entries)
        {
            var path = SoundFiles.ForName(name);
            table[name] = new MusicData(name, gap, path is null ? null : LoadClip(path));
        }
        return table;
    }

    /// <summary>
    /// A sound under Resources ("Sounds/tap"), loaded once per run. A missing file is logged the first time
    /// it is asked for and gives null, which every play call treats as silence.
    /// </summary>
    public static AudioClip? LoadClip(string path)
    {
        lock (LoadedClips)
        {
            if (LoadedClips.TryGetValue(path, out var known)) return known;
        }
        var clip = Resources.Load<AudioClip>(path);
        lock (LoadedClips) LoadedClips[path] = clip;
        return clip;
    }

    // ------------------------------------------------------------------ frame

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        CountDown(clips, dt);
        CountDown(DecorTable(), dt);

        if (_musicStartIn >= 0f)
        {
            _musicStartIn -= dt;
            if (_musicStartIn <= 0f)
            {
                _musicStartIn = -1f;
                if (musicSource.Clip is not null) musicSource.Play();
            }
        }
    }

    private static void CountDown(IDictionary<NameMusic, MusicData>? table, float dt)
    {
        if (table is null) return;
        foreach (var entry in table.Values)
        {
            if (entry is null || !entry.isActiving) continue;
            entry.timmer -= dt;
            if (entry.timmer < 0f)
            {
                entry.timmer = 0f;
                entry.isActiving = false;
            }
        }
    }

    private static IDictionary<NameMusic, MusicData>? DecorTable()
    {
        var provider = HomeDecorClips;
        if (provider is null) return null;
        try { return provider(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "The decoration room's clip table could not be read");
            return null;
        }
    }

    /// <summary>Sound on, the name in the table and its timer run down: restarts the timer and lets the clip play.</summary>
    private static bool PassGate(IDictionary<NameMusic, MusicData>? table, NameMusic name)
    {
        if (!UseProfile.OnSound || table is null) return false;
        if (!table.TryGetValue(name, out var entry) || entry is null || entry.timmer > 0f) return false;
        entry.timmer = entry.spaceDelayTime;
        entry.isActiving = true;
        return true;
    }

    // ------------------------------------------------------------------ volumes

    public void SetMusicVolume(float v)
    {
        if (!this.IsAlive()) return;
        musicSource.Volume = v;
    }

    public void SetSoundVolume(float v)
    {
        if (!this.IsAlive()) return;
        effectSource.Volume = v;
    }

    /// <summary>Kept for the settings code; the master volume is not applied.</summary>
    public void SetMasterVolume(float v)
    {
    }

    // ------------------------------------------------------------------ music

    /// <summary>Puts the background music on the music source and plays it; the volume decides whether it is heard.</summary>
    public void PlayBGMusic() => PlayOnMusicSource(BGMusic);

    /// <summary>The same with the decoration room's dance music.</summary>
    public void PlayBGHomeDecor(AudioClip? clip) => PlayOnMusicSource(clip);

    private void PlayOnMusicSource(AudioClip? clip)
    {
        _musicStartIn = -1f;
        _musicPaused = false;
        if (clip is null) return;
        musicSource.Clip = clip;
        musicSource.Play();
    }

    /// <summary>
    /// Starts a scene's music after <see cref="delayTime"/>, unless it is already the current one. Music plays at
    /// full volume here (1, not the 0.7 of the switch) until a switch change sets the volume again.
    /// </summary>
    public void PlayMusic(AudioClip? clip)
    {
        if (clip is null || ReferenceEquals(clip, _currentMusic)) return;
        musicSource.Volume = MusicVolume;
        effectSource.Volume = SoundVolume;
        StartDelayed(clip);
    }

    /// <summary>Starts one of the clips, chosen uniformly, after <see cref="delayTime"/>, unless it is the current one.</summary>
    public void RandomizeMusic(params AudioClip?[]? clipsToPick)
    {
        if (clipsToPick is null || clipsToPick.Length == 0) return;
        var clip = clipsToPick[System.Random.Shared.Next(clipsToPick.Length)];
        if (clip is null || ReferenceEquals(clip, _currentMusic)) return;
        StartDelayed(clip);
    }

    private void StartDelayed(AudioClip clip)
    {
        _currentMusic = clip;
        _musicPaused = false;
        musicSource.Stop();
        musicSource.Clip = clip;
        _musicStartIn = delayTime;
    }

    public void PauseBGMusic() => PauseMusic();

    public void ResumeBGMusic() => UnPauseMusic();

    /// <summary>Silences the music source; resuming starts its clip again (the sound backend cannot hold a voice).</summary>
    public void PauseMusic()
    {
        if (!musicSource.IsPlaying) return;
        _musicPaused = true;
        musicSource.Stop();
    }

    public void UnPauseMusic()
    {
        if (!_musicPaused) return;
        _musicPaused = false;
        if (musicSource.Clip is not null) musicSource.Play();
    }

    public void StopMusic()
    {
        _musicStartIn = -1f;
        _musicPaused = false;
        musicSource.Stop();
    }

    public bool IsMusicPlaying() => musicSource.IsPlaying;

    // ------------------------------------------------------------------ effects

    public void PlayClickSound() => PlaySingle(clickSound, SourceAudio.UI);

    /// <summary>The win jingle, on the effect source: it needs the music switch here and the sound switch in <see cref="PlaySingle"/>.</summary>
    public void PlayWinSound()
    {
        if (UseProfile.OnMusic) PlaySingle(winMusic, SourceAudio.Effect);
    }

    /// <summary>Puts the clip on the source and plays it, replacing what that source was playing.</summary>
    public void PlaySingle(AudioClip? clip, SourceAudio source = SourceAudio.Effect)
    {
        if (clip is null) return;
        if (source == SourceAudio.Music)
        {
            if (!UseProfile.OnMusic) return;
            PlayOnMusicSource(clip);
            return;
        }
        if (!UseProfile.OnSound) return;
        var target = source == SourceAudio.UI ? soundUISource : effectSource;
        target.Clip = clip;
        target.Play();
    }

    /// <summary>Plays the clip over whatever the source plays: effects need sound on, music needs music on; UI plays nothing.</summary>
    public void PlayOneShot(AudioClip? clip, SourceAudio source = SourceAudio.Effect)
    {
        if (clip is null) return;
        switch (source)
        {
            case SourceAudio.Effect when UseProfile.OnSound:
                effectSource.PlayOneShot(clip);
                break;
            case SourceAudio.Music when UseProfile.OnMusic:
                musicSource.PlayOneShot(clip);
                break;
        }
    }

    /// <summary>Named effect: through the repeat gate, then the clip replaces what the effect source plays.</summary>
    public void PlayOneShot(NameMusic name, AudioClip? clip)
    {
        if (!PassGate(clips, name)) return;
        Replace(effectSource, clip);
    }

    /// <summary>Named effect on a caller's own source, at volume 1.</summary>
    public void PlayOneShot(NameMusic name, AudioClip? clip, AudioSource? source)
    {
        if (!PassGate(clips, name) || source is null) return;
        source.Volume = 1f;
        Replace(source, clip);
    }

    /// <summary>Named effect on a caller's own source at the given volume (the source caps it at 1).</summary>
    public void PlayOneShot(NameMusic name, AudioClip? clip, AudioSource? source, float volume = 3f)
    {
        if (!PassGate(clips, name) || source is null) return;
        source.Volume = volume;
        Replace(source, clip);
    }

    /// <summary>A clip on a caller's own source at the given volume when sound is on; no repeat gate.</summary>
    public void PlayOneShot(AudioClip? clip, AudioSource? source, float volume = 1f)
    {
        if (!UseProfile.OnSound || clip is null || source is null) return;
        source.Volume = volume;
        Replace(source, clip);
    }

    /// <summary>The table's own clip for the name, through the repeat gate, on the effect source; the clip's name goes to the error log.</summary>
    public void PlayOneShot(NameMusic name)
    {
        if (!PassGate(clips, name)) return;
        var clip = clips[name].audioClip;
        Log.Error(clip?.Name ?? "");
        Replace(effectSource, clip);
    }

    /// <summary>The decoration room's clip for the name, through the repeat gate of the room's table, on the effect source.</summary>
    public void PlayOneShotHomeDecorSound(NameMusic name)
    {
        var table = DecorTable();
        if (!PassGate(table, name)) return;
        Replace(effectSource, table![name].audioClip);
    }

    /// <summary>One of the clips, chosen uniformly, on the effect source at a pitch in the pitch range; no switch test.</summary>
    public void RandomizeSfx(params AudioClip?[]? clipsToPick)
    {
        if (clipsToPick is null || clipsToPick.Length == 0) return;
        var clip = clipsToPick[System.Random.Shared.Next(clipsToPick.Length)];
        _effectPitch = lowPitchRange + (float)System.Random.Shared.NextDouble() * (highPitchRange - lowPitchRange);
        Replace(effectSource, clip);
    }

    private static void Replace(AudioSource source, AudioClip? clip)
    {
        if (clip is null) return;
        source.Clip = clip;
        source.Play();
    }
}

/// <summary>Starts a scene's music through the sound manager before its first frame.</summary>
public sealed class PlayMusic : Component
{
    public AudioClip? musicClip;

    protected override void Start() => MusicManager.Instance?.PlayMusic(musicClip);
}

/// <summary>Plays its clip as an effect each time it is enabled.</summary>
public sealed class PlayOnAwake : Component
{
    public AudioClip? audioClip;

    protected override void OnEnable() => MusicManager.Instance?.PlayOneShot(audioClip, MusicManager.SourceAudio.Effect);
}

/// <summary>Plays its clip as an effect on every click of its object's button and every change of its toggle.</summary>
public sealed class PlaySoundOnClick : Component
{
    public AudioClip? sound;
    public bool isEnableSoundToggle = true;

    // Start, not Awake: the object's button, toggle and this component's fields are all in place by then.
    protected override void Start()
    {
        GetComponent<Button>()?.OnClick.AddListener(PlaySound);
        if (isEnableSoundToggle) GetComponent<Toggle>()?.OnValueChanged.AddListener(_ => PlaySound());
    }

    public void PlaySound() => MusicManager.Instance?.PlayOneShot(sound, MusicManager.SourceAudio.Effect);
}
