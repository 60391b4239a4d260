/*
 * Checks what the online code makes of replies from a scripted geolocation service, and how a
 * connection-error suffix is put together. The constructor installs the service for the whole
 * process; a lookup test sets its reply or error, starts the lookup, steps two frames for the
 * answer and then reads the stored values and the log. The tests also fix the numbers of the
 * country codes.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Geolocation;
using Roost.Tests.Data;

namespace Roost.Tests.Online;

/// <summary>The country lookups, the stored country code and the connection-error suffix.</summary>
public sealed class OnlineContextTests : ProfileTestBase
{
    private readonly LocalGeolocationService _geo = new();

    public OnlineContextTests() => GeolocationServices.Current = _geo;

    public override void Dispose()
    {
        // The probe is static and would otherwise carry a test's network state into the next test.
        NetworkReachability.Probe = null!;
        base.Dispose();
    }

    /// <summary>
    /// "kept" is the link stored beforehand, so seeing it again means the reply was rejected and
    /// changed nothing. "QQ" has the right form but is still turned down, so two capital letters
    /// alone are not enough here.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"success\",\"country\":\"DE\",\"query\":\"203.0.113.9\"}", "https://flagsapi.com/DE/flat/64.png")]
    [InlineData("{\"country\":\"../../x\",\"query\":\"203.0.113.9\"}", "kept")]
    [InlineData("{\"country\":\"de\",\"query\":\"203.0.113.9\"}", "kept")]
    [InlineData("{\"country\":\"QQ\",\"query\":\"203.0.113.9\"}", "kept")]
    [InlineData("<html>203.0.113.9</html>", "kept")]
    [InlineData(null, "kept")]
    public void The_flag_comes_from_a_two_letter_country_and_the_reply_is_never_logged_whole(string? reply, string flag)
    {
        UseProfile.FlagLink = "kept";
        if (reply is null) _geo.Error = "no route (203.0.113.9)";
        else _geo.Reply = reply;
        using var log = new LogCapture();

        Helper.GetCountryByIP();
        Host.StepFrames(2);

        Assert.Equal(flag, UseProfile.FlagLink);
        Assert.DoesNotContain(log.Lines, l => l.text.Contains("203.0.113.9", StringComparison.Ordinal) && reply is not null);
    }

    /// <summary>
    /// "NONE" is a member of the enum and would parse, yet it counts as a failed lookup: the stored
    /// code is empty and an error line is logged, as for lower case or text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"countryCode\":\"FR\"}", "FR", CountryCode.FR)]
    [InlineData("{\"countryCode\":\"fr\"}", "", CountryCode.NONE)]
    [InlineData("{\"countryCode\":\"NONE\"}", "", CountryCode.NONE)]
    [InlineData("not json", "", CountryCode.NONE)]
    public void The_country_lookup_keeps_only_a_member_code(string reply, string stored, CountryCode code)
    {
        _geo.Reply = reply;
        using var log = new LogCapture();

        Context.InitOnConnectInterner();
        Host.StepFrames(2);

        Assert.Equal(stored, Context.Country_Code);
        Assert.Equal(code, Context.CountryCode);
        Assert.Equal(code == CountryCode.NONE, log.Lines.Any(l => l.level == LogLevel.Error && l.text.StartsWith("Ex", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_country_codes_run_from_AF_to_ZW_with_none_last()
    {
        // The numbers must stay put: inserting or sorting members would shift them. AX comes
        // before AL, so the order is not strictly by letters. With 0 to 248 for countries and 249
        // for none, there are 250 distinct values.
        Assert.Equal((0, 1, 2, 248, 249), ((int)CountryCode.AF, (int)CountryCode.AX, (int)CountryCode.AL, (int)CountryCode.ZW, (int)CountryCode.NONE));
        Assert.Equal(250, Enum.GetValues<CountryCode>().Distinct().Count());
    }

    /// <summary>
    /// The third part is 1 online and 0 offline, and the ping comes last as it stands, so -1 is
    /// written out too.
    /// </summary>
    [Theory]
    [InlineData(true, 35, " 22&2&1&35")]
    [InlineData(false, -1, " 22&2&0&-1")]
    public void The_connection_error_suffix_names_the_place_the_cause_the_network_and_the_ping(bool online, int ping, string suffix)
    {
        NetworkReachability.Probe = () => online;
        PingPanel.PingMs = ping;

        Assert.Equal(suffix, ConnectErrorCodes.GetErrorCode(FunctionCode.QuillonIO_OnLoginError, CantConnectCode.QuillonIO_NoInternet));
    }
}
