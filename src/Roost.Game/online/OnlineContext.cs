using System.Collections;
using System.Globalization;
using System.Text.Json;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.Services.Geolocation;
using Roost.Platform.Storage;
using Roost.Platform.UI;

namespace Roost.Game.Online;

/// <summary>The IP-geolocation service's answer; fields are matched by name and only the country code is used.</summary>
public sealed class IpLocation
{
    public string _as = "";
    public string city = "";
    public string country = "";
    public string countryCode = "";
    public string isp = "";
    public string org = "";
    public string query = "";
    public string region = "";
    public string regionName = "";
    public string status = "";
    public string timezone = "";
    public string zip = "";
    public float lat;
    public float lon;
}

/// <summary>Why a connection failed, in the diagnostic suffix of connection-error messages.</summary>
public enum CantConnectCode
{
    NoInternet = 0,
    IAPCantInit = 1,
    QuillonIO_NoInternet = 2,
    RealtimeDisconnected = 3,
    PlayerDataServiceError = 4,
    SocialNetworkError = 5,
}

/// <summary>The places that report a connection error (numbered 0 to 64); those reported in this game are named.</summary>
public enum FunctionCode
{
    QuillonIO_OnLoginError = 22,
    ButtonTeamFunctionInMainHome = 61,
}

/// <summary>The diagnostic suffix of a connection-error message.</summary>
public static class ConnectErrorCodes
{
    /// <summary>" " + function + "&amp;" + code + "&amp;" + (1 online / 0 offline) + "&amp;" + the last ping in ms.</summary>
    public static string GetErrorCode(FunctionCode function, CantConnectCode cantConnectCode) =>
        string.Create(CultureInfo.InvariantCulture,
            $" {(int)function}&{(int)cantConnectCode}&{(NetworkReachability.IsReachable ? 1 : 0)}&{PingPanel.PingMs}");
}

public static partial class Context
{
    /// <summary>The key the looked-up country's code is kept under.</summary>
    public const string COUNTRY_CODE_KEY = "country_code";

    private static ProfileModel? _profile;
    private static CountryCode _countryCode = Online.CountryCode.NONE;

    /// <summary>The same as <see cref="CurrentUserPlayfabProfile"/>.</summary>
    public static ProfileModel profile
    {
        get => CurrentUserPlayfabProfile;
        set => CurrentUserPlayfabProfile = value;
    }

    /// <summary>The logged-in account's backend profile; a fresh empty one (not kept) while none is set.</summary>
    public static ProfileModel CurrentUserPlayfabProfile
    {
        get => _profile ?? new ProfileModel();
        set => _profile = value;
    }

    /// <summary>The stored country code text ("" until the lookup stored one).</summary>
    public static string Country_Code
    {
        get => DeviceStore.GetString(COUNTRY_CODE_KEY, "");
        set
        {
            DeviceStore.SetString(COUNTRY_CODE_KEY, value ?? "");
            DeviceStore.Save();
        }
    }

    /// <summary>The player's country: the stored code when it names a member (exact case), else <see cref="Online.CountryCode.NONE"/>.</summary>
    public static CountryCode CountryCode
    {
        get
        {
            if (_countryCode == Online.CountryCode.NONE && Country_Code is { Length: 2 } text
                && Enum.TryParse<CountryCode>(text, ignoreCase: false, out var code) && Enum.IsDefined(code) && code != Online.CountryCode.NONE)
                _countryCode = code;
            return _countryCode;
        }
    }

    /// <summary>Quits the game.</summary>
    public static void ExitGame() => Application.Quit();

    /// <summary>The device's Android API level; a desktop has none and answers 0.</summary>
    public static int GetSDKLevel() => 0;

    /// <summary>Asks the geolocation service for the device's country and keeps its code; a bad answer is one error line.</summary>
    public static void InitOnConnectInterner()
    {
        GeolocationServices.Current.LookUpOwnAddress(reply =>
        {
            try
            {
                var location = JsonSerializer.Deserialize<IpLocation>(reply, new JsonSerializerOptions { IncludeFields = true })
                    ?? throw new JsonException("empty answer");
                if (!Enum.TryParse<CountryCode>(location.countryCode, ignoreCase: false, out var code) || !Enum.IsDefined(code) || code == Online.CountryCode.NONE
                    || location.countryCode.Length != 2)
                    throw new FormatException("not a country code");
                Country_Code = location.countryCode;
                _countryCode = code;
            }
            catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException)
            {
                Log.Error("Ex" + ex.Message);
            }
        }, _ => { });
    }

    /// <summary>A picture downloaded without the cache (same address checks); the handle drops the answer.</summary>
    public static IDisposable Download(string url, Action<Texture2D> onPicture) =>
        Images.Fetch(url, onPicture, useCache: false);
}

/// <summary>
/// Shows the round-trip time of a ping to a public resolver with the app's version and segment, every half
/// second; offline it shows -1 and stops until the next socket login starts it again. One panel lives for the
/// whole run. The desktop's ping stand-in does not use the network.
/// </summary>
public sealed class PingPanel : Component
{
    /// <summary>Setting: the host pinged.</summary>
    public const string HostSetting = "ping_host";
    public const string DefaultHost = "8.8.8.8";

    /// <summary>The last round trip in milliseconds; -1 while a ping is unanswered.</summary>
    public static int PingMs = -1;
    public static int segment_id = -3;
    private static PingPanel? _instance;

    public Text? infoText;
    private int _version;
    private string _osName = "A.";
    private PingRequest? newPing;
    private Routine? _routine;

    static PingPanel()
    {
        Engine.Created += _ =>
        {
            _instance = null;
            PingMs = -1;
        };
    }

    protected override void Awake()
    {
        if (_instance.IsAlive() && !ReferenceEquals(_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        _version = Config.versionCode;
        _osName = "A.";
        GSocket.OnLoginSuccess += RestartAfterLogin;
        Restart();
    }

    protected override void OnDestroy() => GSocket.OnLoginSuccess -= RestartAfterLogin;

    private void RestartAfterLogin()
    {
        if (this.IsAlive()) Restart();
    }

    /// <summary>Stops the measurement and starts it again (the socket client's login success calls it).</summary>
    public void Restart()
    {
        if (_routine is not null) StopRoutine(_routine);
        _routine = StartRoutine(Measure());
    }

    private IEnumerator Measure()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        string host = GameSettings.Get(HostSetting, DefaultHost);
        while (true)
        {
            newPing = PingServices.Current.Ping(host);
            while (!newPing.IsDone)
            {
                PingMs = -1;
                if (!NetworkReachability.IsReachable)
                {
                    Show(-1);
                    _routine = null;
                    yield break;
                }
                yield return null;
            }
            Show(newPing.TimeMs);
            PingMs = newPing.TimeMs;
            yield return new WaitForSecondsRealtime(0.5f);
        }
    }

    private void Show(int ms)
    {
        if (infoText.IsAlive())
            infoText.Value = string.Format(CultureInfo.InvariantCulture, "{0} ms-{1}{2}.{3}", ms, _osName, _version, segment_id);
    }
}
