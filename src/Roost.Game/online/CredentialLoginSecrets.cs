using Roost.Game.Data;
using Roost.Platform.Services;

namespace Roost.Game.Online;

/// <summary>The secrets that prove this device's logins to the game's server, kept with the other credentials.</summary>
internal sealed class CredentialLoginSecrets : ILoginSecretStore
{
    public static readonly CredentialLoginSecrets Instance = new();

    public string? Get(string name) => CredentialStore.Get(name);

    public void Set(string name, string secret) => CredentialStore.Set(name, secret);
}
