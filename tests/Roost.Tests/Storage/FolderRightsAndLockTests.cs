/*
 * Each theory case builds a folder state under its own TempFolder object, calls the storage code
 * on it and looks at the result. The first theory writes files, a subfolder and a link, gives them
 * chosen modes, runs PrivateFiles.Tighten and reads the modes back. The second prepares the lock
 * path, then takes, retakes and releases a DataFolderLock. xunit makes a new instance of the class
 * per case and calls Dispose after it.
 */
using System.Runtime.Versioning;
using Roost.Platform.Storage;

namespace Roost.Tests.Storage;

/// <summary>
/// The data folder is the player's alone, whatever state an earlier version or another program left it in, and
/// one process at a time holds it, whatever stands where its lock file should be. Unix rights and locks.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class FolderRightsAndLockTests : IDisposable
{
    /// <summary>
    /// Mode 0644: the owner reads and writes, group and others read.
    /// </summary>
    private const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode OpenToAll = (UnixFileMode)0x1FF; // 0777
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    public enum Place { OwnFolderAlreadyPrivate, OwnFolderOpen, LinkToTheFolder }

    [Theory]
    [InlineData(Place.OwnFolderAlreadyPrivate)]
    [InlineData(Place.OwnFolderOpen)]
    [InlineData(Place.LinkToTheFolder)]
    public void Every_file_and_folder_inside_is_made_private_however_the_folder_itself_is_found(Place place)
    {
        var real = Path.Combine(_temp.Path, "real");
        Directory.CreateDirectory(Path.Combine(real, "credentials"));
        File.WriteAllText(Path.Combine(real, DataFolders.PreferencesFileName), "store");
        File.WriteAllText(Path.Combine(real, "credentials", "device.key"), "key");
        var outside = Path.Combine(_temp.Path, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        File.CreateSymbolicLink(Path.Combine(real, "link"), outside);
        // The starting modes are set explicitly once everything is written, because the process
        // umask would otherwise decide them.
        File.SetUnixFileMode(outside, Open);
        File.SetUnixFileMode(Path.Combine(real, DataFolders.PreferencesFileName), Open);
        File.SetUnixFileMode(Path.Combine(real, "credentials"), OpenToAll);
        File.SetUnixFileMode(Path.Combine(real, "credentials", "device.key"), Open);
        // In two of the three places the top folder already has the wanted mode. A Tighten that
        // stopped there would leave the looser entries inside, and the asserts below would fail.
        File.SetUnixFileMode(real, place == Place.OwnFolderOpen ? OpenToAll : DataFolders.FolderMode);
        string folder = real;
        // The same tree is handed over through a link, while the asserts go on looking at the real
        // folder behind it.
        if (place == Place.LinkToTheFolder)
        {
            folder = Path.Combine(_temp.Path, "linked");
            Directory.CreateSymbolicLink(folder, real);
        }

        PrivateFiles.Tighten(folder);

        Assert.Equal(DataFolders.FolderMode, File.GetUnixFileMode(real));
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(Path.Combine(real, DataFolders.PreferencesFileName)));
        Assert.Equal(DataFolders.FolderMode, File.GetUnixFileMode(Path.Combine(real, "credentials")));
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(Path.Combine(real, "credentials", "device.key")));
        // A link inside the folder is not followed out of it.
        Assert.Equal(Open, File.GetUnixFileMode(outside));
    }

    public enum LockFile { Missing, AFolder, AFileOfNoRights }

    [Theory]
    [InlineData(LockFile.Missing)]
    [InlineData(LockFile.AFolder)]
    [InlineData(LockFile.AFileOfNoRights)]
    public void Whatever_stands_where_the_lock_file_should_be_a_second_taker_is_refused_until_the_first_lets_go(LockFile lockFile)
    {
        var folder = _temp.Path;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, DataFolderLock.FileName);
        if (lockFile == LockFile.AFolder) Directory.CreateDirectory(path);
        if (lockFile == LockFile.AFileOfNoRights)
        {
            File.WriteAllText(path, "");
            // Rights are removed after the write, since a file of mode 0000 refuses an ordinary
            // user who opens it.
            File.SetUnixFileMode(path, UnixFileMode.None);
        }

        using (var first = DataFolderLock.TryTake(folder, out bool heldBefore))
        {
            Assert.NotNull(first);
            Assert.False(heldBefore);
            // Not this process either: the lock is the operating system's, held per opening.
            Assert.Null(DataFolderLock.TryTake(folder, out bool held));
            Assert.True(held);
        }

        // The using block has disposed the first lock by now, so this take succeeds only if
        // disposal released it.
        using var after = DataFolderLock.TryTake(folder, out bool stillHeld);
        Assert.NotNull(after);
        Assert.False(stillHeld);
    }
}
