namespace Roost.Platform.Audio;

/// <summary>
/// Plays sounds from a game object through the engine's sound backend: one replacing voice for its clip
/// (music, loops) and any number of overlapping one-shots (effects). Without a sound device every call is
/// harmless. Disabling or destroying the source stops what it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(IAudioVoice voice, float scale)> _oneShots = new();
    [Serialize] private AudioClip? _clip;
    [Serialize] private float _volume = 1f;
    [Serialize] private bool _mute;
    private IAudioVoice? _voice;

    public bool Loop;
    /// <summary>Plays the clip each time the source becomes enabled.</summary>
    public bool PlayOnAwake;

    public AudioClip? Clip { get => _clip; set => _clip = value; }

    /// <summary>0..1; applies at once to what is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            ApplyVolumes();
        }
    }

    /// <summary>Silences what plays and what is played while set; one-shots asked for while muted are skipped.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>Whether the clip started by <see cref="Play"/> is still sounding (one-shots do not count).</summary>
    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>How many one-shots are still sounding.</summary>
    public int OneShotsPlaying
    {
        get
        {
            Prune();
            return _oneShots.Count;
        }
    }

    private float Effective(float scale) => _mute ? 0f : _volume * scale;

    /// <summary>Stops the source's clip if it plays and starts it again from the beginning.</summary>
    public void Play()
    {
        StopVoice();
        if (_clip is null)
        {
            Log.Warning($"AudioSource on '{Name}' has no clip to play");
            return;
        }
        _voice = Start(_clip, Effective(1f), Loop);
    }

    /// <summary>Plays a clip over whatever else this source plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{Name}' was asked to play no clip");
            return;
        }
        if (_mute) return;
        Prune();
        float scale = MathF.Max(0f, volumeScale);
        var voice = Start(clip, Effective(scale), false);
        if (voice is not null) _oneShots.Add((voice, scale));
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopVoice();
        foreach (var (voice, _) in _oneShots) StopSafely(voice);
        _oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private IAudioVoice? Start(AudioClip clip, float volume, bool loop)
    {
        try { return Engine.Current.Backends.Audio.Play(clip, volume, loop); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Playing '{clip.Name}' failed");
            return null;
        }
    }

    private void StopVoice()
    {
        if (_voice is null) return;
        StopSafely(_voice);
        _voice = null;
    }

    private static void StopSafely(IAudioVoice voice)
    {
        try { voice.Stop(); }
        catch (Exception ex) { Log.Exception(ex, "Stopping a sound failed"); }
    }

    private void Prune() => _oneShots.RemoveAll(v => !v.voice.IsPlaying);

    private void ApplyVolumes()
    {
        try
        {
            if (_voice is { IsPlaying: true }) _voice.SetVolume(Effective(1f));
            foreach (var (voice, scale) in _oneShots)
                if (voice.IsPlaying) voice.SetVolume(Effective(scale));
        }
        catch (Exception ex) { Log.Exception(ex, "Changing a sound's volume failed"); }
    }
}
