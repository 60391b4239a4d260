/*
 * Tests how AudioSource drives its voices: replacing, overlapping, volume, mute and enabling.
 * Three tests install a fake backend as the current engine's audio before creating the source,
 * then read the recorded voices in the order they were started. The last one runs on the headless
 * host instead and reads its list of played clips.
 */
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Hosting;
using GameEngine = Roost.Platform.Engine;

namespace Roost.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Starts out playing and changes only when Stop is called, so a voice that reads as stopped
    /// was stopped by the source and did not simply run out.
    /// </summary>
    private sealed class FakeVoice : IAudioVoice
    {
        public FakeVoice(string clip, float volume, bool loop)
        {
            Clip = clip;
            Volume = volume;
            Loop = loop;
        }

        public string Clip { get; }
        public float Volume { get; private set; }
        public bool Loop { get; }
        public bool IsPlaying { get; private set; } = true;
        public void Stop() => IsPlaying = false;
        public void SetVolume(float volume) => Volume = volume;
    }

    private sealed class FakeAudio : IAudioBackend
    {
        public List<FakeVoice> Voices { get; } = new();
        public bool IsAvailable => true;

        public IAudioVoice? Play(AudioClip clip, float volume, bool loop)
        {
            var v = new FakeVoice(clip.Name, volume, loop);
            // Stopped voices stay in the list, so an index in a test is the number of the Play
            // call that made the voice.
            Voices.Add(v);
            return v;
        }

        public void Update() { }
    }

    private static readonly AudioClip Music = new("music", null, 10f);
    private static readonly AudioClip Click = new("click", null, 0.1f);

    private static FakeAudio UseFakeAudio()
    {
        var fake = new FakeAudio();
        // Replaces the static current engine, so it has to run before the test creates its
        // objects.
        GameEngine.Current = new GameEngine(new EngineBackends { Audio = fake });
        return fake;
    }

    [Fact]
    public void A_replacing_play_stops_the_previous_voice_and_one_shots_overlap()
    {
        var fake = UseFakeAudio();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Music;
        source.Loop = true;

        source.Play();
        source.Play();
        source.PlayOneShot(Click);
        source.PlayOneShot(Click, 0.5f);

        Assert.Equal(new[] { "music", "music", "click", "click" }, fake.Voices.Select(v => v.Clip));
        // Voice 0 was stopped by the second Play; voice 1 is the looping music, and voices 2 and 3
        // are one-shots that stopped nothing.
        Assert.Equal(new[] { false, true, true, true }, fake.Voices.Select(v => v.IsPlaying));
        Assert.True(fake.Voices[1].Loop);
        Assert.Equal(0.5f, fake.Voices[3].Volume);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, source.OneShotsPlaying);

        source.Stop();
        Assert.All(fake.Voices, v => Assert.False(v.IsPlaying));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volume_and_mute_reach_the_playing_voices_and_muted_one_shots_are_skipped()
    {
        var fake = UseFakeAudio();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Music;
        source.Play();
        source.PlayOneShot(Click, 0.5f);

        source.Volume = 0.8f;
        // A one-shot keeps its own scale and the source volume multiplies it: 0.8 * 0.5 = 0.4.
        Assert.Equal(new[] { 0.8f, 0.4f }, fake.Voices.Select(v => v.Volume));
        source.Mute = true;
        Assert.Equal(new[] { 0f, 0f }, fake.Voices.Select(v => v.Volume));
        source.PlayOneShot(Click);
        // Muting silences running voices without stopping them, but a one-shot asked for while
        // muted gets no voice, so the count stays at two.
        Assert.Equal(2, fake.Voices.Count);
        source.Mute = false;
        Assert.Equal(new[] { 0.8f, 0.4f }, fake.Voices.Select(v => v.Volume));
    }

    [Fact]
    public void A_source_set_to_play_on_awake_plays_when_enabled_and_stops_when_disabled()
    {
        var fake = UseFakeAudio();
        var go = new GameObject("Speaker");
        // The object is inactive while the component is added, which leaves time to set the clip
        // and PlayOnAwake before the first enable.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Music;
        source.PlayOnAwake = true;
        Assert.Empty(fake.Voices);

        go.SetActive(true);
        Assert.True(source.IsPlaying);

        go.SetActive(false);
        // Single also proves that enabling started exactly one voice.
        Assert.False(fake.Voices.Single().IsPlaying);
    }

    [Fact]
    public void Without_a_sound_device_playing_is_harmless_and_still_noted()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        using var log = new LogCapture();

        // No clip is set yet, so this call and the null one-shot below must add nothing to the
        // played list; a "no clip" line has to be logged.
        source.Play();
        source.Clip = Music;
        source.Play();
        source.PlayOneShot(Click);
        source.PlayOneShot(null);
        host.Frame();

        Assert.Equal(new[] { "music", "click" }, host.Audio.Played);
        Assert.True(log.Contains("no clip"));
    }
}
