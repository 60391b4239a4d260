using System.Buffers.Binary;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform.Rendering;
using Roost.Tests.Window;

namespace Roost.Tests.Art;

/// <summary>
/// A sprite file whose header is fine but whose pixels do not decode is painted in code, exactly as a
/// missing file is, instead of being handed on to draw as nothing.
/// </summary>
public sealed class DamagedArtTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("roost-damaged-art-");

    public DamagedArtTests() => GameArt.ForgetCache();

    public void Dispose()
    {
        GameArt.ForgetCache();
        _root.Delete(recursive: true);
    }

    private static readonly ArtAsset RedBird = ArtCatalog.Get(ArtCatalog.BirdPath(0, BirdFrame.Idle));

    public enum Damage
    {
        PixelByteFlipped,        // inside the compressed data, the chunk's CRC made to match again
        PixelByteFlippedCrcLeft, // the same byte, the CRC as it was
        ZlibChecksumBroken,      // the last four bytes of the image data, CRC made to match
        CrcBroken,               // data intact, the CRC of the image data chunk off by one
        CutInHalf,
        EndChunkGone,
        ImageDataZeroed,         // every byte of the image data chunk zero, CRC made to match
    }

    [Theory]
    [InlineData(Damage.PixelByteFlipped)]
    [InlineData(Damage.PixelByteFlippedCrcLeft)]
    [InlineData(Damage.ZlibChecksumBroken)]
    [InlineData(Damage.CrcBroken)]
    [InlineData(Damage.CutInHalf)]
    [InlineData(Damage.EndChunkGone)]
    [InlineData(Damage.ImageDataZeroed)]
    public void A_bird_file_that_does_not_decode_is_painted_as_if_missing(Damage damage)
    {
        var good = File.ReadAllBytes(Path.Combine(StandInAssets.RepoAssets(), "Resources", RedBird.Path + ".png"));
        var file = Path.Combine(_root.FullName, RedBird.Path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Damaged(good, damage));
        using var log = new LogCapture();

        var sprite = GameArt.Make(RedBird, _root.FullName);

        Assert.Null(sprite.Texture.FilePath);
        Assert.Equal(RedBird.PaintChecked().ToRgba(), sprite.Texture.Pixels);
        Assert.Single(log.Lines, l => l.text.Contains("Art file", StringComparison.Ordinal));
    }

    [Fact]
    public void The_intact_bird_file_still_comes_from_the_file_with_the_painting_kept_for_the_backend()
    {
        var file = Path.Combine(_root.FullName, RedBird.Path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Copy(Path.Combine(StandInAssets.RepoAssets(), "Resources", RedBird.Path + ".png"), file);

        var sprite = GameArt.Make(RedBird, _root.FullName);

        Assert.Equal(file, sprite.Texture.FilePath);
        Assert.Equal(RedBird.PaintChecked().ToRgba(), sprite.Texture.StandIn!());
    }

    /// <summary>A copy of the PNG with the damage done to its first image data chunk.</summary>
    internal static byte[] Damaged(byte[] png, Damage damage)
    {
        var bytes = (byte[])png.Clone();
        var (start, length) = FirstChunk(bytes, "IDAT");
        int crcAt = start + length;
        switch (damage)
        {
            case Damage.PixelByteFlipped:
                bytes[start + length / 2] ^= 0x5A;
                FixCrc(bytes, start, length);
                break;
            case Damage.PixelByteFlippedCrcLeft:
                bytes[start + length / 2] ^= 0x5A;
                break;
            case Damage.ZlibChecksumBroken:
                bytes[start + length - 1] ^= 0x01;
                FixCrc(bytes, start, length);
                break;
            case Damage.CrcBroken:
                bytes[crcAt + 3] ^= 0x01;
                break;
            case Damage.CutInHalf:
                return bytes[..(bytes.Length / 2)];
            case Damage.EndChunkGone:
                return bytes[..^12];
            case Damage.ImageDataZeroed:
                Array.Clear(bytes, start, length);
                FixCrc(bytes, start, length);
                break;
        }
        return bytes;
    }

    private static (int start, int length) FirstChunk(byte[] png, string type)
    {
        for (int pos = 8; pos + 8 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            if (System.Text.Encoding.ASCII.GetString(png, pos + 4, 4) == type) return (pos + 8, length);
            pos += 12 + length;
        }
        throw new InvalidDataException("no " + type + " chunk");
    }

    private static void FixCrc(byte[] png, int dataStart, int length) =>
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(dataStart + length), PngWriter.Crc32(png.AsSpan(dataStart - 4, length + 4)));
}
