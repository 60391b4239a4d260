using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Storage;
using Roost.Tests.Data;

namespace Roost.Tests.Online;

/// <summary>
/// A fresh engine, store and data folder per test with the local player-data service answering in the
/// next frame; the hooks of the cloud code are put back afterwards.
/// </summary>
public abstract class CloudTestBase : ProfileTestBase
{
    protected CloudTestBase()
    {
        Service = NewService();
        PlayerDataServices.Current = Service;
    }

    protected LocalPlayerDataService Service { get; private set; }

    protected static PlayerData Main => GameController.Root.playerData;

    /// <summary>A new service on the same folder: what a restart of the game (or of the service) sees.</summary>
    protected LocalPlayerDataService NewService() => new(Host.DataFolder) { LatencySeconds = 0f };

    protected void UseService(LocalPlayerDataService service)
    {
        Service = service;
        PlayerDataServices.Current = service;
    }

    /// <summary>Logs the service in with this device's login id and waits for the answer.</summary>
    protected LoginResult LogInDirectly(LocalPlayerDataService? service = null, string? loginId = null)
    {
        service ??= Service;
        LoginResult? result = null;
        service.LoginWithCustomId(loginId ?? GUtils.GetDeviceId(), true, r => result = r, e => throw new Xunit.Sdk.XunitException(e.ToString()));
        Assert.True(Host.StepUntil(() => result is not null, 2f));
        return result!;
    }

    protected void Upload(string name, string value, LocalPlayerDataService? service = null)
    {
        service ??= Service;
        bool done = false;
        service.UpdateUserData(new Dictionary<string, string?> { [name] = value }, UserDataPermission.Public, _ => done = true,
            e => throw new Xunit.Sdk.XunitException(e.ToString()));
        Assert.True(Host.StepUntil(() => done, 2f));
    }

    /// <summary>Every key of the store with its value, for comparing whole stores.</summary>
    protected static string DumpStore()
    {
        var store = DeviceStore.Current;
        return string.Join("\n", store.Keys.Order(StringComparer.Ordinal).Select(k =>
            $"{k}={store.GetInt(k, int.MinValue)}|{store.GetFloat(k, float.NaN)}|{store.GetString(k, "\u0001")}"));
    }

    public override void Dispose()
    {
        PlayerData.InAppPackIds = static () => Array.Empty<string>();
        PlayerData.NotInAppPackIds = static () => Array.Empty<string>();
        GConnection.ShowWaiting = static (_, _) => { };
        GConnection.HideWaiting = static () => { };
        GConnection.ForceHideWaiting = static () => { };
        LoginController.LoadConfigAfterLogin = null;
        LoginController.ReinitCareBirds = null;
        LoginController.AfterLogin = Helper.GetCountryByIP;
        NetworkReachability.Probe = null!;
        base.Dispose();
    }
}
