using Roost.Platform.Audio;
using RL = Raylib_cs;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// Sound through raylib. Clips are loaded from their files on first play; a clip plays on several voices at
/// once through sound aliases; looping voices are restarted when they run out. Without a sound device
/// (a server, a CI machine) every call does nothing and nothing fails.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Voices of one clip that may sound together; the oldest one gives way beyond that.</summary>
    public const int MaxVoicesPerClip = 8;

    private readonly List<Voice> _looping = new();
    private readonly List<ClipEntry> _clips = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private bool _open;

    private sealed class Slot
    {
        public RL.Sound Sound;
        public bool IsAlias;
        public Voice? Owner;
        public long StartedAt;
    }

    private sealed class ClipEntry
    {
        public RaylibAudio? Owner;
        public bool Failed;
        public readonly List<Slot> Slots = new();
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RaylibAudio _audio;
        private readonly Slot _slot;

        public Voice(RaylibAudio audio, Slot slot, bool loop)
        {
            _audio = audio;
            _slot = slot;
            Loop = loop;
        }

        public bool Loop { get; }
        public bool Stopped { get; private set; }
        internal bool Owns => !Stopped && _slot.Owner == this && _audio._open;
        internal RL.Sound Sound => _slot.Sound;

        public bool IsPlaying => Owns && (Loop || RL.Raylib.IsSoundPlaying(_slot.Sound));

        public void Stop()
        {
            if (Owns) RL.Raylib.StopSound(_slot.Sound);
            Stopped = true;
        }

        public void SetVolume(float volume)
        {
            if (Owns) RL.Raylib.SetSoundVolume(_slot.Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <summary>Stands in for a voice when there is nothing to play on.</summary>
    private sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();
        public bool IsPlaying => false;
        public void Stop() { }
        public void SetVolume(float volume) { }
    }

    /// <summary>Opens the sound device; pass false to stay silent without trying.</summary>
    public RaylibAudio(bool openDevice = true)
    {
        if (!openDevice) return;
        try
        {
            RL.Raylib.InitAudioDevice();
            _open = RL.Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex)
        {
            Log.Warning($"Sound is off: {ex.Message}");
            _open = false;
        }
        if (!_open) Log.Info("No sound device; the game runs silent");
    }

    public bool IsAvailable => _open;

    public IAudioVoice? Play(AudioClip clip, float volume, bool loop)
    {
        if (!_open) return SilentVoice.Instance;
        var entry = Load(clip);
        if (entry is null) return SilentVoice.Instance;
        var slot = FreeSlot(entry);
        if (slot is null) return SilentVoice.Instance;

        var voice = new Voice(this, slot, loop);
        slot.Owner = voice;
        slot.StartedAt = Environment.TickCount64;
        RL.Raylib.StopSound(slot.Sound);
        RL.Raylib.SetSoundVolume(slot.Sound, Math.Clamp(volume, 0f, 1f));
        RL.Raylib.PlaySound(slot.Sound);
        if (loop) _looping.Add(voice);
        return voice;
    }

    public void Update()
    {
        if (!_open) return;
        for (int i = _looping.Count - 1; i >= 0; i--)
        {
            var v = _looping[i];
            if (!v.Owns) { _looping.RemoveAt(i); continue; }
            if (!RL.Raylib.IsSoundPlaying(v.Sound)) RL.Raylib.PlaySound(v.Sound);
        }
    }

    private ClipEntry? Load(AudioClip clip)
    {
        if (clip.BackendHandle is ClipEntry cached && cached.Owner == this) return cached.Failed ? null : cached;
        var entry = new ClipEntry { Owner = this };
        clip.BackendHandle = entry;
        if (clip.FilePath is { } path && File.Exists(path))
        {
            var sound = RL.Raylib.LoadSound(path);
            if (RL.Raylib.IsSoundValid(sound)) entry.Slots.Add(new Slot { Sound = sound });
        }
        if (entry.Slots.Count == 0)
        {
            entry.Failed = true;
            if (_warned.Add(clip.Name)) Log.Warning($"Sound '{clip.Name}' could not be loaded");
            return null;
        }
        _clips.Add(entry);
        return entry;
    }

    /// <summary>A voice slot that is free, a new alias of the clip, or the oldest one-shot (then the oldest of all).</summary>
    private static Slot? FreeSlot(ClipEntry entry)
    {
        foreach (var s in entry.Slots)
            if (!Busy(s)) return s;
        if (entry.Slots.Count < MaxVoicesPerClip)
        {
            var alias = RL.Raylib.LoadSoundAlias(entry.Slots[0].Sound);
            if (RL.Raylib.IsSoundValid(alias))
            {
                var slot = new Slot { Sound = alias, IsAlias = true };
                entry.Slots.Add(slot);
                return slot;
            }
        }
        Slot? oldest = null;
        foreach (var s in entry.Slots)
            if (s.Owner is not { Loop: true } && (oldest is null || s.StartedAt < oldest.StartedAt)) oldest = s;
        if (oldest is not null) return oldest;
        foreach (var s in entry.Slots)
            if (oldest is null || s.StartedAt < oldest.StartedAt) oldest = s;
        return oldest;
    }

    private static bool Busy(Slot s) =>
        s.Owner is { } v && v.Owns && (v.Loop || RL.Raylib.IsSoundPlaying(s.Sound));

    public void Dispose()
    {
        if (!_open) return;
        foreach (var entry in _clips)
        {
            // Aliases go before the sound whose samples they share.
            foreach (var s in entry.Slots)
                if (s.IsAlias) RL.Raylib.UnloadSoundAlias(s.Sound);
            foreach (var s in entry.Slots)
                if (!s.IsAlias) RL.Raylib.UnloadSound(s.Sound);
            entry.Owner = null;
        }
        _clips.Clear();
        _looping.Clear();
        RL.Raylib.CloseAudioDevice();
        _open = false;
    }
}
