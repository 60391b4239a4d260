using Roost.Platform;

namespace Roost.Desktop;

/// <summary>The component of a level scene that runs its campaign autoplayer every frame.</summary>
public sealed class AutoPlayDriver : Component
{
    private readonly CampaignAutoPlayer _player = new();

    protected override void Update() => _player.Step(Time.UnscaledDeltaTime);
}
