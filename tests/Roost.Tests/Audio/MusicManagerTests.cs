/*
 * Tests MusicManager on the headless host, whose Audio.Played list names the clips that reached
 * the backend, in order. MakeManager sets the sound and music switches, adds the component and
 * calls Init; the tests then make play calls and step the host's clock to pass repeat gates and
 * start delays. The groups cover repeat gates, the switches, replacing against overlapping, and
 * the clip files with the components that use them. The switches and the decoration table's
 * provider are static, so they are shared beyond a single manager.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Hosting;

namespace Roost.Tests.Audio;

public class MusicManagerTests
{
    private static readonly AudioClip ClipA = new("clip_a", null, 1f);
    private static readonly AudioClip ClipB = new("clip_b", null, 1f);

    private static MusicManager MakeManager(bool sound = true, bool music = true)
    {
        // The switches are set before Init because Init takes the starting volumes from them. A
        // HeadlessHost must already exist when this is called.
        UseProfile.OnSound = sound;
        UseProfile.OnMusic = music;
        var manager = new GameObject("GameController").AddComponent<MusicManager>();
        manager.Init();
        return manager;
    }

    // ---- repeat gates ----

    [Fact]
    public void A_named_clip_is_refused_within_its_repeat_gate_on_any_source_and_plays_after_it()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        var birdSource = new GameObject("Bird").AddComponent<AudioSource>();
        // With a gate of 0.5 s, the first call plays at 0 s, the calls at 0 s and 0.4 s are
        // refused, and the one at 0.6 s plays. The gate belongs to the name, so another clip or
        // source does not get round it. The refusal at 0.4 s must not restart the gate, or 0.6 s
        // would still be too early.
        manager.clips[NameMusic.Fly].spaceDelayTime = 0.5f;

        manager.PlayOneShot(NameMusic.Fly, ClipA, birdSource);
        manager.PlayOneShot(NameMusic.Fly, ClipB);
        host.Step(0.4f);
        manager.PlayOneShot(NameMusic.Fly, ClipB, birdSource, 0.5f);
        Assert.Equal(["clip_a"], host.Audio.Played);

        host.Step(0.2f);
        manager.PlayOneShot(NameMusic.Fly, ClipB);
        Assert.Equal(["clip_a", "clip_b"], host.Audio.Played);
    }

    [Fact]
    public void A_gate_of_zero_lets_the_clip_play_again_at_once_and_a_name_outside_the_table_never_plays()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        manager.clips[NameMusic.Door].spaceDelayTime = 0f;

        manager.PlayOneShot(NameMusic.Door, ClipA);
        host.Step(0.02f);
        manager.PlayOneShot(NameMusic.Door, ClipA);
        // Scratch is not a key in the manager's clip table, so the call is dropped although a clip
        // is passed.
        manager.PlayOneShot(NameMusic.Scratch, ClipB);

        Assert.Equal(["clip_a", "clip_a"], host.Audio.Played);
    }

    [Fact]
    public void The_decoration_rooms_table_has_its_own_gates_counted_down_while_it_is_there()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        var room = MusicManager.CreateHomeDecorClips();
        room[NameMusic.Correct] = new MusicData(NameMusic.Correct, 0.3f, ClipA);
        // The provider returns this same dictionary on each call, so the entry with the 0.3 s gate
        // is the one the manager keeps meeting. The second call falls inside the gate, Fly from
        // the main table is unaffected, and after 0.35 s the clip plays again.
        MusicManager.HomeDecorClips = () => room;

        manager.PlayOneShotHomeDecorSound(NameMusic.Correct);
        manager.PlayOneShotHomeDecorSound(NameMusic.Correct);
        manager.PlayOneShot(NameMusic.Fly, ClipB);
        host.Step(0.35f);
        manager.PlayOneShotHomeDecorSound(NameMusic.Correct);

        Assert.Equal(["clip_a", "clip_b", "clip_a"], host.Audio.Played);
    }

    // ---- switches ----

    public enum Call { Click, Win, EffectSingle, MusicSingle, EffectOneShot, MusicOneShot, UIOneShot, Named, OwnSource, Randomized }

    /// <summary>
    /// The columns are sound switch, music switch and whether the clip reaches the backend. Click
    /// and the plain effect calls need sound, and the music channel needs music. Win needs both:
    /// either one alone keeps it silent. The UI one-shot stays silent even with both on, and
    /// RandomizeSfx plays even with both off.
    /// </summary>
    [Theory]
    [InlineData(Call.Click, true, false, true)]
    [InlineData(Call.Click, false, true, false)]
    [InlineData(Call.Win, true, true, true)]
    [InlineData(Call.Win, true, false, false)]
    [InlineData(Call.Win, false, true, false)]
    [InlineData(Call.EffectSingle, false, true, false)]
    [InlineData(Call.MusicSingle, true, false, false)]
    [InlineData(Call.MusicSingle, false, true, true)]
    [InlineData(Call.EffectOneShot, false, true, false)]
    [InlineData(Call.EffectOneShot, true, false, true)]
    [InlineData(Call.MusicOneShot, true, false, false)]
    [InlineData(Call.UIOneShot, true, true, false)]
    [InlineData(Call.Named, false, true, false)]
    [InlineData(Call.OwnSource, false, true, false)]
    [InlineData(Call.Randomized, false, false, true)]
    public void Each_play_call_follows_its_switch(Call call, bool sound, bool music, bool plays)
    {
        using var host = new HeadlessHost();
        var manager = MakeManager(sound, music);
        manager.clickSound = ClipA;
        manager.winMusic = ClipA;
        // The sound switch also governs a source the caller brings, which is what the OwnSource
        // row checks.
        var own = new GameObject("Bomb").AddComponent<AudioSource>();

        switch (call)
        {
            case Call.Click: manager.PlayClickSound(); break;
            case Call.Win: manager.PlayWinSound(); break;
            case Call.EffectSingle: manager.PlaySingle(ClipA); break;
            case Call.MusicSingle: manager.PlaySingle(ClipA, MusicManager.SourceAudio.Music); break;
            case Call.EffectOneShot: manager.PlayOneShot(ClipA); break;
            case Call.MusicOneShot: manager.PlayOneShot(ClipA, MusicManager.SourceAudio.Music); break;
            case Call.UIOneShot: manager.PlayOneShot(ClipA, MusicManager.SourceAudio.UI); break;
            case Call.Named: manager.PlayOneShot(NameMusic.FlyOut, ClipA); break;
            case Call.OwnSource: manager.PlayOneShot(ClipA, own); break;
            case Call.Randomized: manager.RandomizeSfx(ClipA); break;
        }

        Assert.Equal(plays ? ["clip_a"] : Array.Empty<string>(), host.Audio.Played);
    }

    /// <summary>
    /// The rows give music first and sound second, while MakeManager takes sound first. Full levels
    /// are 0.7 for music and 1 for effects.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.7f, 1f)]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, false, 0.7f, 0f)]
    public void Init_sets_the_volumes_from_the_switches_and_the_switches_change_them_later(bool music, bool sound, float musicVolume, float effectVolume)
    {
        using var host = new HeadlessHost();
        var manager = MakeManager(sound, music);
        Assert.Equal((musicVolume, effectVolume), (manager.musicSource.Volume, manager.effectSource.Volume));

        UseProfile.OnMusic = !music;
        UseProfile.OnSound = !sound;
        // Subtracting from the full level gives the flipped state: music at 0.7 must fall to 0.7 -
        // 0.7 = 0, and music at 0 must rise to 0.7. No second Init is made, so the running sources
        // must follow the switches themselves.
        Assert.Equal((0.7f - musicVolume, 1f - effectVolume), (manager.musicSource.Volume, manager.effectSource.Volume));
    }

    [Fact]
    public void Background_music_plays_whatever_the_switch_and_is_silent_at_volume_zero()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager(music: false);

        // Music is off, yet the clip is started and kept running at volume 0, unlike the music
        // calls in the switch table, which are refused.
        manager.PlayBGMusic();

        Assert.Equal([manager.BGMusic!.Name], host.Audio.Played);
        Assert.True(manager.musicSource.IsPlaying);
        Assert.Equal(0f, manager.musicSource.Volume);
    }

    [Fact]
    public void PlayMusic_starts_after_its_delay_at_full_volume_until_the_music_switch_sets_it_again()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();

        manager.PlayMusic(ClipA);
        // Nothing at 0.4 s and one play by 0.6 s puts the start delay between the two. Asking
        // again for the clip that is now playing must not restart it, even after a further second.
        host.Step(0.4f);
        Assert.Empty(host.Audio.Played);
        host.Step(0.2f);
        manager.PlayMusic(ClipA);
        host.Step(1f);

        Assert.Equal(["clip_a"], host.Audio.Played);
        Assert.Equal(1f, manager.musicSource.Volume);
        // The switch is already on; assigning the same value must still apply the volume, bringing
        // it from 1 down to 0.7.
        UseProfile.OnMusic = true;
        Assert.Equal(0.7f, manager.musicSource.Volume);
    }

    // ---- replacing and overlapping ----

    [Fact]
    public void The_music_channel_replaces_while_plain_effects_overlap_and_a_named_effect_replaces()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();

        manager.PlaySingle(ClipA, MusicManager.SourceAudio.Music);
        manager.PlaySingle(ClipB, MusicManager.SourceAudio.Music);
        // The second single takes over the source's clip, and no one-shot is left on the music
        // channel.
        Assert.Same(ClipB, manager.musicSource.Clip);
        Assert.Equal(0, manager.musicSource.OneShotsPlaying);

        manager.PlayOneShot(ClipA);
        manager.PlayOneShot(ClipB);
        Assert.Equal(2, manager.effectSource.OneShotsPlaying);

        // A named effect is played as the effect source's own clip, not as a one-shot, so the
        // source reports it through Clip and IsPlaying.
        manager.PlayOneShot(NameMusic.FlyOut, ClipB);
        Assert.Same(ClipB, manager.effectSource.Clip);
        Assert.True(manager.effectSource.IsPlaying);
        Assert.Equal(["clip_a", "clip_b", "clip_a", "clip_b", "clip_b"], host.Audio.Played);
    }

    // ---- clip files ----

    [Fact]
    public void A_missing_clip_is_logged_once_and_stays_silent()
    {
        using var host = new HeadlessHost();
        var manager = MakeManager();
        // Capture starts after Init, so only lines from the calls below are counted.
        using var log = new LogCapture();

        var first = MusicManager.LoadClip("Sounds/no_such_sound");
        var again = MusicManager.LoadClip("Sounds/no_such_sound");
        manager.PlaySingle(again);
        manager.PlayOneShot(again);
        manager.PlayOneShot(NameMusic.Fly, again);
        // PlayMusic starts late, so the one-second step is needed before an empty list proves
        // anything.
        manager.PlayMusic(again);
        host.Step(1f);

        Assert.Null(first);
        Assert.Single(log.Lines, l => l.text.Contains("no_such_sound", StringComparison.Ordinal));
        Assert.Empty(host.Audio.Played);
    }

    [Fact]
    public void Every_sound_the_game_names_is_a_wav_in_the_assets_and_the_manager_loads_its_own()
    {
        using var host = new HeadlessHost();
        var missing = SoundFiles.All
            .Where(path => !File.Exists(Path.Combine(AssetPaths.ResourcesRoot, path + ".wav")))
            .ToList();
        Assert.Empty(missing);

        foreach (var path in SoundFiles.All)
        {
            using var file = File.OpenRead(Path.Combine(AssetPaths.ResourcesRoot, path + ".wav"));
            // In the common 44-byte WAV header, "RIFF" is at 0, "WAVE" at 8, the channel count at
            // 22 and the bits per sample at 34, so the files must be mono and 16-bit. Bytes 4 to 7
            // hold a size and are skipped.
            var header = new byte[44];
            Assert.Equal(44, file.Read(header));
            Assert.Equal("RIFFWAVE", System.Text.Encoding.ASCII.GetString(header, 0, 4) + System.Text.Encoding.ASCII.GetString(header, 8, 4));
            Assert.Equal((1, 16), (BitConverter.ToInt16(header, 22), BitConverter.ToInt16(header, 34)));
        }

        var manager = MakeManager();
        Assert.All(new[] { manager.BGMusic, manager.winMusic, manager.clickSound }, Assert.NotNull);
        Assert.All(manager.clips.Values, entry => Assert.NotNull(entry.audioClip));
        // Order sorts by enum value, so the dictionary's own order does not matter; a new entry in
        // the table must be added here too.
        Assert.Equal([NameMusic.Fly, NameMusic.FlyOut, NameMusic.Idle, NameMusic.Door], manager.clips.Keys.Order());
    }

    [Fact]
    public void The_scene_components_play_through_the_manager()
    {
        using var host = new HeadlessHost();
        // The manager is not passed to the component, which has to find it by itself.
        MakeManager();
        var go = new GameObject("Popup");
        // Kept inactive until the clip is set; after that each activation plays it, giving two
        // plays for two activations.
        go.SetActive(false);
        go.AddComponent<PlayOnAwake>().audioClip = ClipA;

        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);

        Assert.Equal(["clip_a", "clip_a"], host.Audio.Played);
    }
}
