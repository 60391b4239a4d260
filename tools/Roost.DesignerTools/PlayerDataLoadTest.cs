using System.Collections;
using System.Globalization;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.DesignerTools;

/// <summary>
/// Fills the hosted player-data service with numbered test players: every <see cref="Interval"/> seconds one more
/// account is made and logged in, named, and given a random versus score and happy score. It stops after
/// <see cref="accounts"/> players; nothing in the game starts it. It logs in as each test player in turn, so it is
/// for a service of test accounts only, never with a player's own session.
/// </summary>
public sealed class PlayerDataLoadTest : Component
{
    public const float Interval = 5f;
    public const string IdPrefix = "loadtest_";

    /// <summary>How many test players to make.</summary>
    public int accounts = 10;

    /// <summary>The first number of the run (ids "loadtest_" + number).</summary>
    public int firstNumber = 1;

    /// <summary>Players made and scored so far.</summary>
    public int Done { get; private set; }

    /// <summary>Calls that the service refused.</summary>
    public int Failed { get; private set; }

    private readonly Random _random = new();

    public void Run() => StartRoutine(Register());

    private IEnumerator Register()
    {
        for (int i = 0; i < accounts; i++)
        {
            int number = firstNumber + i;
            string id = IdPrefix + number.ToString(CultureInfo.InvariantCulture);
            var service = PlayerDataServices.Current;
            service.LoginWithCustomId(id, createAccount: true, login =>
            {
                service.UpdateDisplayName("LoadTest" + number.ToString(CultureInfo.InvariantCulture), null, Refused);
                var scores = new List<StatisticUpdate>
                {
                    new(GConnection.PVP_SCORE, _random.Next(0, 2000)),
                    new(GConnection.HAPPY_SCORE, _random.Next(0, 500)),
                };
                service.UpdatePlayerStatistics(scores, () =>
                {
                    Done++;
                    Log.Info($"Load test: {login.PlayerId} ({id}) scored");
                }, Refused);
            }, Refused);
            yield return new WaitForSeconds(Interval);
        }
        Log.Info($"Load test: {Done} of {accounts} players made, {Failed} calls refused");
    }

    private void Refused(PlayerDataError error)
    {
        Failed++;
        Log.Warning("Load test: the service refused a call: " + error.ErrorMessage);
    }
}
