namespace Roost.Platform.Services;

/// <summary>
/// Whether the device can reach the online services. The desktop build has no radio to ask, so it is
/// reachable unless someone (a test, a developer switch) says otherwise; every new engine starts reachable.
/// The player-data stand-in fails its calls with a connection error while the device is not reachable.
/// </summary>
public static class NetworkReachability
{
    private static readonly Func<bool> Always = static () => true;
    private static Func<bool> _probe = Always;

    static NetworkReachability()
    {
        Engine.Created += _ => _probe = Always;
    }

    /// <summary>The question asked every time <see cref="IsReachable"/> is read.</summary>
    public static Func<bool> Probe
    {
        get => _probe;
        set => _probe = value ?? Always;
    }

    public static bool IsReachable
    {
        get
        {
            try { return _probe(); }
            catch (Exception ex)
            {
                Log.Warning("Reachability check failed, counting the device as offline: " + ex.Message);
                return false;
            }
        }
    }
}
