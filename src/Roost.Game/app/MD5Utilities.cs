using System.Security.Cryptography;

namespace Roost.Game.App;

/// <summary>MD5 digests as 32 lower-case hexadecimal characters, for checking downloaded content packs.</summary>
public static class MD5Utilities
{
    public static string CalculateMD5(string filePath)
    {
        using var stream = File.OpenRead(filePath);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    public static string CalculateMD5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
