namespace Roost.Platform.Services;

/// <summary>
/// The haptics switch with its selection and success pulses. A desktop has no vibration motor, so the pulses
/// do nothing; the switch is kept so that the game can read back what it set.
/// </summary>
public static class Haptics
{
    private static bool _enabled = true;

    static Haptics()
    {
        Engine.Created += _ => _enabled = true;
    }

    public static bool Enabled => _enabled;

    public static void SetHapticsActive(bool active) => _enabled = active;

    public static void Selection() { }

    public static void Success() { }
}

/// <summary>Keeps the display from sleeping while the game runs; a desktop window has nothing to ask, so it logs once.</summary>
public static class ScreenSleep
{
    private static bool _neverSleep;

    static ScreenSleep()
    {
        Engine.Created += _ => _neverSleep = false;
    }

    public static bool NeverSleep => _neverSleep;

    public static void KeepAwake()
    {
        if (_neverSleep) return;
        _neverSleep = true;
        Log.Info("Screen set to never sleep (nothing to do on a desktop window)");
    }
}
