using Roost.Platform.Audio;

namespace Roost.Game.App;

/// <summary>The names of named clips: the keys of the sound manager's and the decoration room's clip tables.</summary>
public enum NameMusic
{
    None = 0,
    Fly = 1,
    FlyOut = 2,
    Idle = 3,
    Beep = 4,
    Do = 5,
    La = 6,
    Correct = 7,
    Wrong = 8,
    Friction = 9,
    PuchSound = 10,
    Scratch = 11,
    Door = 12,
}

/// <summary>
/// One named clip with its repeat gate: after it plays it is refused for <see cref="spaceDelayTime"/> seconds.
/// <see cref="timmer"/> counts down while <see cref="isActiving"/> is set.
/// </summary>
public sealed class MusicData
{
    public NameMusic name;

    /// <summary>Seconds before the clip may play again.</summary>
    public float spaceDelayTime;

    /// <summary>Seconds left before it may play again.</summary>
    public float timmer;

    /// <summary>Whether the countdown runs.</summary>
    public bool isActiving;

    public AudioClip? audioClip;

    public MusicData()
    {
    }

    public MusicData(NameMusic name, float spaceDelayTime, AudioClip? audioClip)
    {
        this.name = name;
        this.spaceDelayTime = spaceDelayTime;
        this.audioClip = audioClip;
    }
}

/// <summary>
/// Where the game's sounds live under Resources (each a .wav made by the sound tool). Components that
/// own their clips load them from here, through <see cref="MusicManager.LoadClip"/>.
/// </summary>
public static class SoundFiles
{
    // the sound manager's own clips
    public const string BGMusic = "Sounds/music_bg";
    public const string WinMusic = "Sounds/win";
    public const string ButtonClick = "Sounds/button_click";

    // birds and branches
    public const string Tap = "Sounds/tap";
    public const string BirdFly = "Sounds/bird_fly";
    public const string BirdCall = "Sounds/bird_call";
    public const string BirdFlyOut = "Sounds/bird_fly_out";
    public const string BirdLand = "Sounds/bird_land";
    public const string BranchComplete = "Sounds/branch_complete";
    public const string DoorOpen = "Sounds/door_open";

    // obstacles
    public const string BombBeep = "Sounds/bomb_beep";
    public const string BombExplosion = "Sounds/bomb_explosion";
    public const string EggLock = "Sounds/egg_lock";
    public const string EggOpen = "Sounds/egg_open";
    public const string HammerAppear = "Sounds/hammer_appear";
    public const string HammerGet = "Sounds/hammer_get";
    public const string CageLock = "Sounds/cage_lock";
    public const string CageOpen = "Sounds/cage_open";
    public const string KeyAppear = "Sounds/key_appear";
    public const string KeyGet = "Sounds/key_get";
    public const string ClockAppear = "Sounds/clock_appear";
    public const string ClockAlarm = "Sounds/clock_alarm";
    public const string BirdSleep = "Sounds/bird_sleep";
    public const string BirdWakeup = "Sounds/bird_wakeup";

    // rewards and popups
    public const string Coin = "Sounds/coin";
    public const string Reward = "Sounds/reward";
    public const string Accum = "Sounds/accum";
    public const string Congratulation = "Sounds/congratulation";
    public const string CollectReward = "Sounds/collect_reward";
    public const string NextShowLevel = "Sounds/next_show_level";

    // the decoration room and its mini-games
    public const string NoteDo = "Sounds/note_do";
    public const string NoteLa = "Sounds/note_la";
    public const string Correct = "Sounds/correct";
    public const string Wrong = "Sounds/wrong";
    public const string Friction = "Sounds/friction";
    public const string Beep = "Sounds/beep";
    public const string Push = "Sounds/push";
    public const string Scratch = "Sounds/scratch";
    public const string MusicDance = "Sounds/music_dance";

    /// <summary>Every path above.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(SoundFiles)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    /// <summary>The clip file of each named clip, for the main table and the decoration room's table.</summary>
    public static string? ForName(NameMusic name) => name switch
    {
        NameMusic.Fly => BirdFly,
        NameMusic.FlyOut => BirdFlyOut,
        NameMusic.Idle => BirdCall,
        NameMusic.Beep => Beep,
        NameMusic.Do => NoteDo,
        NameMusic.La => NoteLa,
        NameMusic.Correct => Correct,
        NameMusic.Wrong => Wrong,
        NameMusic.Friction => Friction,
        NameMusic.PuchSound => Push,
        NameMusic.Scratch => Scratch,
        NameMusic.Door => DoorOpen,
        _ => null,
    };
}
