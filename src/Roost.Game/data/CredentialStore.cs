using System.Security.Cryptography;
using System.Text;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.Data;

/// <summary>
/// Keeps sign-in secrets out of the plain key-value store. Each value is encrypted (AES-256-CBC, then
/// HMAC-SHA256 over the blob and the value's name) with a key made for this device and kept in its own
/// file; both live in the "credentials" folder of the player's data folder, readable by the user only.
/// Values never reach the log. A value that is missing, damaged or made with another key reads as "".
/// Main thread only.
/// </summary>
internal static class CredentialStore
{
    public const string FolderName = "credentials";
    public const string KeyFileName = "device.key";

    private const byte FormatVersion = 1;
    private const int EncKeySize = 32;
    private const int MacKeySize = 32;
    private const int IvSize = 16;
    private const int MacSize = 32;

    private static string Folder => Path.Combine(DataFolders.PersistentDataPath, FolderName);

    public static string ValuePath(string name) => Path.Combine(Folder, CheckedName(name) + ".bin");

    public static string KeyPath => Path.Combine(Folder, KeyFileName);

    /// <summary>The stored value, or "" when there is none or it can't be read.</summary>
    public static string Get(string name)
    {
        var path = ValuePath(name);
        try
        {
            if (!File.Exists(path)) return "";
            var key = ReadKey();
            if (key is null)
            {
                Log.Warning($"Stored credential '{name}' can't be read: the device key is missing or damaged");
                return "";
            }
            var blob = File.ReadAllBytes(path);
            if (Decrypt(blob, key, name) is { } text) return text;
            Log.Warning($"Stored credential '{name}' is damaged or was made with another key; reading it as empty");
            return "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Error($"Stored credential '{name}' can't be read ({ex.GetType().Name})");
            return "";
        }
    }

    /// <summary>Encrypts and stores the value, replacing the earlier one; failures are logged, never thrown.</summary>
    public static void Set(string name, string value)
    {
        var path = ValuePath(name);
        try
        {
            EnsureFolder();
            var key = ReadKey() ?? CreateKey();
            WriteUserOnly(path, Encrypt(value ?? "", key, name));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Error($"Credential '{name}' can't be stored ({ex.GetType().Name}); the earlier value stays");
        }
    }

    private static string CheckedName(string name)
    {
        if (string.IsNullOrEmpty(name) || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw new ArgumentException("Credential names are ASCII letters, digits and underscores", nameof(name));
        return name;
    }

    private static void EnsureFolder()
    {
        var folder = Folder;
        if (OperatingSystem.IsWindows())
        {
            // The data folder sits in the user's profile, whose access list already keeps other users out.
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Tighten a folder made earlier by something else.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static byte[]? ReadKey()
    {
        var path = KeyPath;
        if (!File.Exists(path)) return null;
        var key = File.ReadAllBytes(path);
        return key.Length == EncKeySize + MacKeySize ? key : null;
    }

    private static byte[] CreateKey()
    {
        var key = RandomNumberGenerator.GetBytes(EncKeySize + MacKeySize);
        WriteUserOnly(KeyPath, key);
        return key;
    }

    // Written beside the target and moved over it, so a crash leaves the old file or the new one.
    private static void WriteUserOnly(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }

    private static byte[] Encrypt(string value, byte[] key, string name)
    {
        using var aes = Aes.Create();
        aes.Key = key.AsSpan(0, EncKeySize).ToArray();
        var iv = RandomNumberGenerator.GetBytes(IvSize);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(value), iv, PaddingMode.PKCS7);

        var blob = new byte[1 + IvSize + cipher.Length + MacSize];
        blob[0] = FormatVersion;
        iv.CopyTo(blob, 1);
        cipher.CopyTo(blob, 1 + IvSize);
        var mac = Mac(key, blob.AsSpan(0, blob.Length - MacSize), name);
        mac.CopyTo(blob, blob.Length - MacSize);
        return blob;
    }

    private static string? Decrypt(byte[] blob, byte[] key, string name)
    {
        if (blob.Length < 1 + IvSize + 16 + MacSize || blob[0] != FormatVersion) return null;
        var body = blob.AsSpan(0, blob.Length - MacSize);
        var expected = Mac(key, body, name);
        if (!CryptographicOperations.FixedTimeEquals(expected, blob.AsSpan(blob.Length - MacSize))) return null;

        using var aes = Aes.Create();
        aes.Key = key.AsSpan(0, EncKeySize).ToArray();
        var iv = blob.AsSpan(1, IvSize);
        var cipher = blob.AsSpan(1 + IvSize, blob.Length - 1 - IvSize - MacSize);
        try
        {
            return Encoding.UTF8.GetString(aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7));
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    // The value's name is part of the MAC, so a blob copied under another name does not verify.
    private static byte[] Mac(byte[] key, ReadOnlySpan<byte> body, string name)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name);
        var data = new byte[body.Length + nameBytes.Length];
        body.CopyTo(data);
        nameBytes.CopyTo(data, body.Length);
        return HMACSHA256.HashData(key.AsSpan(EncKeySize, MacKeySize), data);
    }
}
