namespace Roost.Platform.Audio;

/// <summary>A named sound, loaded from a file or made from samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? filePath, float length = 0)
    {
        Name = name;
        FilePath = filePath;
        Length = length;
    }

    public string Name { get; }
    public string? FilePath { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public object? BackendHandle { get; set; }
}

/// <summary>One playing sound.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    void Stop();
    void SetVolume(float volume);
}

/// <summary>What the engine needs from a sound backend. Without a device every call is harmless.</summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }
    IAudioVoice? Play(AudioClip clip, float volume, bool loop);
    /// <summary>Called once per frame (streams, finished voices).</summary>
    void Update();
}

public sealed class NullAudioBackend : IAudioBackend
{
    private sealed class Voice : IAudioVoice
    {
        public bool IsPlaying { get; private set; } = true;
        public void Stop() => IsPlaying = false;
        public void SetVolume(float volume) { }
    }

    /// <summary>Every clip asked to play, for tests.</summary>
    public List<string> Played { get; } = new();
    public bool IsAvailable => false;

    public IAudioVoice? Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add(clip.Name);
        return new Voice();
    }

    public void Update() { }
}
