using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Audio;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The decoration room's own clips (Do, La, Correct, Wrong, Friction, played by the sound manager's home-decoration
/// call with their repeat gates) and the music of the music game.
/// </summary>
public sealed class MusicDecorControler : Component
{
    public Dictionary<NameMusic, MusicData> clips = new();
    public AudioClip? miniGameDanceBird;

    protected override void Awake()
    {
        clips = MusicManager.CreateHomeDecorClips();
        miniGameDanceBird = MusicManager.LoadClip(SoundFiles.MusicDance);
        MusicManager.HomeDecorClips = () => this.IsAlive() ? clips : null;
    }

    protected override void OnDestroy()
    {
        MusicManager.HomeDecorClips = null;
    }
}
