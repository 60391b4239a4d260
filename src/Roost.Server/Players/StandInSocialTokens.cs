using Microsoft.Extensions.DependencyInjection.Extensions;
using Roost.Platform.Services.Social;

namespace Roost.Server.Players;

/// <summary>
/// The check of the desktop's social network stand-in: its tokens are signed with the key of the setting
/// "Roost:SocialSigningKey" (or the environment variable ROOST_SOCIAL_SIGNING_KEY, which the game reads too), and
/// a token is the social user's while its signature holds and it has not expired. Registered only when the key
/// is set; a deployment with a real social network registers that network's check in its place.
/// </summary>
public sealed class StandInSocialTokenVerifier(byte[] key, TimeProvider clock) : ISocialTokenVerifier
{
    public const string Setting = "Roost:SocialSigningKey";

    public Task<string?> VerifyAsync(string accessToken, CancellationToken cancellationToken) =>
        Task.FromResult(SocialTokens.Verify(key, accessToken, clock.GetUtcNow().UtcDateTime));

    /// <summary>
    /// The social check of this host: one registered before (a deployment's, a test's) stays; else the stand-in's
    /// when its key is set; else none, and every social token is refused. A key that is set but unusable stops the start.
    /// </summary>
    public static void Register(WebApplicationBuilder builder)
    {
        string? text = builder.Configuration[Setting];
        if (string.IsNullOrWhiteSpace(text)) text = Environment.GetEnvironmentVariable(SocialTokens.KeyVariable);
        var key = SocialTokens.ReadKey(text, out var problem);
        if (problem is not null) throw new InvalidOperationException($"{Setting}: {problem}");
        if (key is null)
        {
            builder.Services.TryAddSingleton<ISocialTokenVerifier, NoSocialNetwork>();
            return;
        }
        builder.Services.TryAddSingleton<ISocialTokenVerifier>(sp => new StandInSocialTokenVerifier(key, sp.GetRequiredService<TimeProvider>()));
    }
}
