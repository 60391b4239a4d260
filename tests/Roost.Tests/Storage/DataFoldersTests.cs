/*
 * Checks how DataFolders settles where saved data goes: ResolveDefault turns environment values
 * and a home folder into a path, and Choose also makes the folder, or falls back to a temporary
 * one with a reason. The environment is passed in as a function, so the real variables stay
 * untouched. Tests that need a folder refusing writes carry ReadOnlyFolderFact, which tries once
 * whether one can be made and skips them if not. A temporary folder made by Choose is the test's
 * own to delete.
 */
using System.Diagnostics;
using Roost.Platform.Storage;

namespace Roost.Tests.Storage;

public sealed class DataFoldersTests
{
    /// <summary>
    /// The order is ROOST_DATA_DIR as it stands, then XDG_DATA_HOME plus Roost, then
    /// .local/share/Roost under the home folder. An empty ROOST_DATA_DIR counts as unset, and a
    /// relative XDG value is passed over: relative/xdg with /home/pip gives
    /// /home/pip/.local/share/Roost.
    /// </summary>
    [Theory]
    [InlineData("/games/roost-data", "/xdg", "/home/pip", "/games/roost-data")]
    [InlineData(null, "/xdg/data", "/home/pip", "/xdg/data/Roost")]
    [InlineData("", "/xdg/data", "/home/pip", "/xdg/data/Roost")]
    [InlineData(null, "relative/xdg", "/home/pip", "/home/pip/.local/share/Roost")]
    [InlineData(null, null, "/home/pip", "/home/pip/.local/share/Roost")]
    // No home folder known, or a relative one: no default at all, never the current folder.
    [InlineData(null, null, "", null)]
    [InlineData(null, "relative/xdg", "pip", null)]
    public void Default_data_folder_follows_the_environment(string? roostDir, string? xdgDataHome, string home, string? expected)
    {
        var env = new Dictionary<string, string?> { ["ROOST_DATA_DIR"] = roostDir, ["XDG_DATA_HOME"] = xdgDataHome };
        // A name not in the dictionary gives null, just as an unset variable would.
        Assert.Equal(expected, DataFolders.ResolveDefault(name => env.GetValueOrDefault(name), home));
    }

    [Fact]
    public void A_relative_ROOST_DATA_DIR_is_taken_from_the_current_folder_since_it_was_asked_for()
    {
        var env = new Dictionary<string, string?> { ["ROOST_DATA_DIR"] = "saves/roost" };
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves", "roost"),
            DataFolders.ResolveDefault(name => env.GetValueOrDefault(name), "/home/pip"));
    }

    [Fact]
    public void A_usable_folder_is_made_private_and_kept()
    {
        using var temp = new TempFolder();
        // The share folder does not exist yet either, so Choose has to make the parents too.
        var wanted = Path.Combine(temp.Path, "share", "Roost");

        var chosen = DataFolders.Choose(Env(wanted), "/home/pip");

        // The null is the absent reason: the wanted folder itself was taken.
        Assert.Equal(new DataFolderChoice(wanted, null), chosen);
        Assert.True(Directory.Exists(wanted));
        if (!OperatingSystem.IsWindows()) Assert.Equal(DataFolders.FolderMode, File.GetUnixFileMode(wanted));
        Assert.Empty(Directory.EnumerateFileSystemEntries(wanted)); // the write check leaves nothing behind
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test below. "relative home" has no arm of its
    /// own and falls to the default, so a new name needs one.
    /// </summary>
    public static TheoryData<string> Unusable => new() { "folder is a file", "folder under a file", "no home, no XDG", "relative home" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_folder_gives_a_fresh_private_temporary_one_with_the_reason(string kind)
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.Path);
        File.WriteAllText(temp.File("taken"), "not a folder");
        var (env, home) = kind switch
        {
            "folder is a file" => (Env(temp.File("taken")), "/home/pip"),
            "folder under a file" => (Env(Path.Combine(temp.File("taken"), "Roost")), "/home/pip"),
            "no home, no XDG" => (Env(null), ""),
            _ => (Env(null), "pip"),
        };

        var chosen = DataFolders.Choose(env, home);
        try
        {
            AssertTemporary(chosen);
            // The file standing in the way must be neither replaced nor changed.
            Assert.Equal("not a folder", File.ReadAllText(temp.File("taken")));
        }
        finally { Directory.Delete(chosen.Path, recursive: true); }
    }

    [ReadOnlyFolderFact]
    public void A_folder_in_a_read_only_parent_gives_a_temporary_one()
    {
        using var temp = new TempFolder();
        var parent = Path.Combine(temp.Path, "home");
        Directory.CreateDirectory(parent);
        Assert.True(ReadOnlyFolders.TryMake(parent));
        // Declared outside the try so that the finally block can delete the folder; it stays null
        // when Choose throws.
        DataFolderChoice? chosen = null;
        try
        {
            // With no variable set the choice falls on .local/share/Roost under the parent, which
            // cannot be made because the parent takes no new entries.
            chosen = DataFolders.Choose(Env(null), parent);
            AssertTemporary(chosen);
            Assert.False(Directory.Exists(Path.Combine(parent, ".local")));
        }
        finally
        {
            // The folder is made writable again first, since a read-only or immutable one can get
            // in the way of its own removal.
            ReadOnlyFolders.Undo(parent);
            if (chosen is not null) Directory.Delete(chosen.Path, recursive: true);
        }
    }

    [ReadOnlyFolderFact]
    public void An_existing_read_only_folder_gives_a_temporary_one()
    {
        using var temp = new TempFolder();
        var wanted = Path.Combine(temp.Path, "Roost");
        Directory.CreateDirectory(wanted);
        Assert.True(ReadOnlyFolders.TryMake(wanted));
        DataFolderChoice? chosen = null;
        try
        {
            // Here the folder already exists, so nothing has to be made and only trying to write
            // can show that it is unusable.
            chosen = DataFolders.Choose(Env(wanted), "/home/pip");
            AssertTemporary(chosen);
        }
        finally
        {
            ReadOnlyFolders.Undo(wanted);
            if (chosen is not null) Directory.Delete(chosen.Path, recursive: true);
        }
    }

    private static void AssertTemporary(DataFolderChoice chosen)
    {
        Assert.True(chosen.IsTemporary);
        Assert.False(string.IsNullOrWhiteSpace(chosen.TemporaryReason));
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), chosen.Path);
        Assert.StartsWith(DataFolders.TemporaryPrefix, Path.GetFileName(chosen.Path));
        // The separator is added so that a sibling whose name merely starts like the current
        // folder does not count as lying inside it.
        Assert.False(chosen.Path.StartsWith(Directory.GetCurrentDirectory() + Path.DirectorySeparatorChar, StringComparison.Ordinal));
        Assert.True(Directory.Exists(chosen.Path));
        Assert.Empty(Directory.EnumerateFileSystemEntries(chosen.Path));
        if (!OperatingSystem.IsWindows()) Assert.Equal(DataFolders.FolderMode, File.GetUnixFileMode(chosen.Path));
    }

    /// <summary>
    /// Answers only for the data folder variable; XDG_DATA_HOME and others read as unset, which
    /// leaves the home folder to decide.
    /// </summary>
    private static Func<string, string?> Env(string? roostDir) =>
        name => name == DataFolders.DataDirVariable ? roostDir : null;
}

/// <summary>Makes a folder refuse new entries: its write right off, or, for root (who ignores rights), the immutable flag.</summary>
internal static class ReadOnlyFolders
{
    /// <summary>
    /// True means that the rights or the flag were set, not that a write was seen to fail; Works
    /// tests that. Follow it with Undo, or the folder stays locked.
    /// </summary>
    public static bool TryMake(string folder)
    {
        if (OperatingSystem.IsWindows()) return false;
        if (!Environment.IsPrivilegedProcess)
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return true;
        }
        return Chattr("+i", folder);
    }

    public static void Undo(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        // The flag goes first, because an immutable folder refuses a change of mode as well. The
        // mode set next is FolderMode, not whatever the folder had before.
        if (Environment.IsPrivilegedProcess) Chattr("-i", folder);
        File.SetUnixFileMode(folder, DataFolders.FolderMode);
    }

    /// <summary>Whether a folder made read-only here really refuses a new file (no chattr, or a file system without the flag).</summary>
    public static bool Works()
    {
        var probe = Directory.CreateTempSubdirectory("roost-readonly-probe-").FullName;
        try
        {
            if (!TryMake(probe)) return false;
            try
            {
                // A write that succeeds means the folder is not really read-only, hence false;
                // only a refusal counts as working. The finally block unlocks the probe before
                // deleting it.
                File.WriteAllText(Path.Combine(probe, "x"), "");
                return false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return true; }
        }
        finally
        {
            Undo(probe);
            Directory.Delete(probe, recursive: true);
        }
    }

    private static bool Chattr(string flag, string folder)
    {
        // Process.Start throws Win32Exception when chattr is not installed, which counts as a
        // plain no, like a non-zero exit code.
        try
        {
            var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(flag);
            start.ArgumentList.Add(folder);
            using var process = Process.Start(start)!;
            // The error text is read to its end before waiting, so a full pipe cannot hold the
            // process up; the text itself is dropped.
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

/// <summary>A test that needs a read-only folder: skipped, with the reason, where none can be made.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    /// <summary>
    /// The probe touches the disk and may start a process, so its result is kept and shared by all
    /// uses of the attribute in the test run.
    /// </summary>
    private static readonly Lazy<bool> Possible = new(ReadOnlyFolders.Works);

    public ReadOnlyFolderFactAttribute()
    {
        if (!Possible.Value)
            Skip = "No read-only folder can be made here (root ignores rights, and chattr +i is not available)";
    }
}
