namespace Roost.Game.App;

/// <summary>A start-up service: initialised once by <see cref="ApplicationStart"/> before the first scene.</summary>
public interface IService
{
    void Init();
}
