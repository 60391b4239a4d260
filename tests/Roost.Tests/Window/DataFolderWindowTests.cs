/*
 * Runs the real program against a player data folder prepared in different states, then judges it
 * by its exit code, its log, a screenshot and what is left on disk. Tests of the lock keep a first
 * program running while a second one starts on the same folder, and kill the first in a finally
 * block. Tests that depend on file rights run the game as an unprivileged user when the tests
 * themselves run as root. For those the order matters: the test folder is handed over first, and
 * special owners or rights are set afterwards.
 */
using System.Runtime.Versioning;
using Roost.Platform.Storage;

namespace Roost.Tests.Window;

/// <summary>
/// The desktop program and its player data folder: one program at a time on it, a temporary folder with a
/// notice when it can't be used, and nothing in it readable by anybody but the player.
/// Unix rights and locks: the game's desktop is Linux.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class DataFolderWindowTests : WindowTestFolder
{
    /// <summary>
    /// What the program must exit with when another one holds its data folder; a played game that
    /// quits normally gives 0.
    /// </summary>
    private const int InUseExitCode = 3;
    /// <summary>
    /// The longest the polling loops wait for the first program to take the folder.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    public DataFolderWindowTests() : base("data-folder") { }

    /// <summary>
    /// The same path GameProcess passes as ROOST_DATA_DIR, so the test and the game look at one
    /// folder.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    [WindowFact]
    public async Task A_second_program_on_the_same_data_is_refused_with_a_notice_and_a_kill_frees_the_folder()
    {
        using var first = GameProcess.Start(_folder, null);
        // Both streams are read from the start, because a full pipe would block the game. The task
        // ends only when the streams close, so it is awaited only after the program has exited.
        var firstOutput = Task.WhenAll(first.StandardOutput.ReadToEndAsync(), first.StandardError.ReadToEndAsync());
        var lockFile = Path.Combine(Data, DataFolderLock.FileName);
        try
        {
            // The first one holds the folder once it has written its process id into the lock file.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // Existence alone is too early: the file may stand there still empty, before the id is
            // written.
            while (!(File.Exists(lockFile) && new FileInfo(lockFile).Length > 0))
            {
                // Fails at once with the program's own output instead of waiting out the whole
                // patience.
                if (first.HasExited) Assert.Fail("the first program quit: " + string.Join("\n", await firstOutput));
                Assert.True(waited.Elapsed < Patience, "the first program never took the data folder");
                await Task.Delay(100);
            }

            var shot = Path.Combine(_folder, "in-use.png");
            var second = await GameProcess.RunAsync(_folder, null, "--screenshot", shot, "--after", "3");

            Assert.True(second.ExitCode == InUseExitCode, $"the second program exited with {second.ExitCode}\n{second.Output}");
            // The output joins both streams, so the notice must be logged once over the two
            // together.
            Assert.Single(second.Output.Split('\n'), line => line.Contains("Roost is already running", StringComparison.Ordinal));
            AssertNoticeDrawn(shot);
            Assert.False(first.HasExited);
            // Not this process either: the lock is the operating system's, not the program's own bookkeeping.
            Assert.Null(DataFolderLock.TryTake(Data, out bool held));
            // A null result alone does not tell why the lock was not taken; this flag must say
            // that somebody else holds it.
            Assert.True(held);
        }
        finally
        {
            if (!first.HasExited) first.Kill(); // SIGKILL: no clean-up runs
            await first.WaitForExitAsync();
        }

        // Tried only after the exit has been awaited, since the system lets go of a process's
        // locks when the process ends. A lock file left on disk must not count as held.
        using var after = DataFolderLock.TryTake(Data, out bool stillHeld);
        Assert.NotNull(after);
        Assert.False(stillHeld);
    }

    /// <summary>
    /// What stands at the lock file's path before the game starts: a directory, a file of the
    /// player's own with no rights at all, or a file that belongs to root.
    /// </summary>
    public enum LockFile { AFolder, NoRights, AnotherOwners }

    /// <summary>The id of the user "nobody", whom root runs the programs as where rights must count.</summary>
    private const int Nobody = 65534;

    [SkippableTheory]
    [InlineData(LockFile.AFolder)]
    [InlineData(LockFile.NoRights)]
    [InlineData(LockFile.AnotherOwners)]
    public async Task Whatever_stands_where_the_lock_file_should_be_a_second_program_on_the_folder_exits_3(LockFile lockFile)
    {
        // This test takes its cases from a theory, so the window attribute is not applied to it;
        // its skip reason is read by hand, null meaning that a window can be opened.
        string? noDisplay = new WindowFactAttribute().Skip;
        Skip.If(noDisplay is not null, noDisplay);
        bool root = Environment.UserName == "root";
        // Root opens any file whatever its rights say: where rights must count, both programs run as nobody.
        int? runAs = lockFile != LockFile.AFolder && root ? Nobody : null;
        Skip.If(lockFile == LockFile.AnotherOwners && !root, "only root can leave a lock file of another owner in the player's folder");
        // As the game makes it: the player's alone, so nothing in it asks for its rights to be put right.
        Directory.CreateDirectory(Data);
        // Set explicitly, because the rights given at creation depend on the umask of the test
        // run.
        File.SetUnixFileMode(Data, DataFolders.FolderMode);
        var lockFilePath = Path.Combine(Data, DataFolderLock.FileName);
        var shots = Path.Combine(_folder, "shots");
        var environment = new Dictionary<string, string>();
        // Must come before the lock file is made: it changes owners recursively, and would
        // otherwise hand root's lock file to the player too.
        if (runAs is { } user) PrepareFor(user, environment);
        switch (lockFile)
        {
            case LockFile.AFolder:
                Directory.CreateDirectory(lockFilePath);
                break;
            case LockFile.NoRights:
                File.WriteAllText(lockFilePath, "");
                // Root has just created the file, so it is given to the player; the case is about
                // missing rights, not a foreign owner.
                if (runAs is { } owner) ChangeOwner(lockFilePath, owner);
                // Rights are removed last, once the file is written.
                File.SetUnixFileMode(lockFilePath, UnixFileMode.None);
                break;
            case LockFile.AnotherOwners:
                // Left by a run with sudo: root's, for root alone.
                File.WriteAllText(lockFilePath, "");
                // Root's file with mode 0600 in a folder owned by nobody: the game may use the
                // folder but cannot open this file.
                File.SetUnixFileMode(lockFilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                break;
        }

        Directory.CreateDirectory(shots);
        using var first = GameProcess.Start(_folder, environment, runAs);
        var firstOutput = Task.WhenAll(first.StandardOutput.ReadToEndAsync(), first.StandardError.ReadToEndAsync());
        GameProcess.Run second;
        try
        {
            // The first one plays on the player's folder: its store is there.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // The lock file can't serve as the sign here, as it stood there before the start. The
            // store appears only once the game uses the folder.
            while (!File.Exists(Path.Combine(Data, DataFolders.PreferencesFileName)))
            {
                if (first.HasExited) Assert.Fail("the first program quit: " + string.Join("\n", await firstOutput));
                Assert.True(waited.Elapsed < Patience, "the first program never took the data folder");
                await Task.Delay(100);
            }
            second = await GameProcess.RunAsync(_folder, environment, runAs, "--screenshot", Path.Combine(shots, "in-use.png"), "--after", "3");
            // Checked before the finally block kills it: the refused second program must leave the
            // first one running.
            if (first.HasExited) Assert.Fail("the first program quit: " + string.Join("\n", await firstOutput));
        }
        finally
        {
            if (!first.HasExited) first.Kill();
            await first.WaitForExitAsync();
        }

        Assert.True(second.ExitCode == InUseExitCode, $"the second program exited with {second.ExitCode}\n{second.Output}");
        Assert.Single(second.Output.Split('\n'), line => line.Contains("Roost is already running", StringComparison.Ordinal));
        // This text would mean that the first program had fallen back to a temporary folder, where
        // no second one could meet it.
        Assert.DoesNotContain("will not be kept", string.Join("\n", await firstOutput));
    }

    [SkippableFact]
    public async Task A_folder_that_cannot_be_locked_at_all_is_left_alone_and_the_game_plays_in_a_temporary_one_and_says_so()
    {
        string? noDisplay = new WindowFactAttribute().Skip;
        Skip.If(noDisplay is not null, noDisplay);
        // Root opens any folder whatever its rights say: the program runs as nobody.
        int? runAs = Environment.UserName == "root" ? Nobody : null;
        // A folder that can't be opened for reading can't be locked itself, and a folder stands at ".lock".
        Directory.CreateDirectory(Path.Combine(Data, DataFolderLock.FileName));
        // A temporary root of the test's own, so that the folder the game makes can be found and
        // counted.
        var temp = Path.Combine(_folder, "tmp");
        Directory.CreateDirectory(temp);
        var environment = new Dictionary<string, string> { ["TMPDIR"] = temp };
        // Done after "tmp" and the data folder exist, so that both go to the new user with the
        // rest.
        if (runAs is { } user) PrepareFor(user, environment);
        // Mode 0300: the owner can enter the folder and create files in it, but can't list it or
        // open it for reading.
        const UnixFileMode writeOnly = UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        File.SetUnixFileMode(Data, writeOnly);
        var shot = Path.Combine(_folder, "shots", "unlockable.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);

        GameProcess.Run run;
        // Rights are given back even when the run fails, because the listing below and the removal
        // of the folder need to read it.
        try { run = await GameProcess.RunAsync(_folder, environment, runAs, "--screenshot", shot, "--after", "6"); }
        finally { File.SetUnixFileMode(Data, DataFolders.FolderMode); }

        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        Assert.Contains("can't be locked against a second program", run.Output);
        Assert.Contains("Notices: showing 's_notice_data_temporary'", run.Output);
        AssertNoticeDrawn(shot);
        // Nothing was written into the folder that could not be locked; the game played in the temporary one.
        Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(Data).Select(Path.GetFileName));
        // Exactly one temporary folder, with the store in it, shows where the game really played.
        var used = Assert.Single(Directory.GetDirectories(temp, DataFolders.TemporaryPrefix + "*"));
        Assert.True(File.Exists(Path.Combine(used, DataFolders.PreferencesFileName)));
    }

    /// <summary>
    /// ReadOnly is the player's own file with mode 0400; AnotherOwners is root's file with mode
    /// 0600, which the player can't even read.
    /// </summary>
    public enum Store { ReadOnly, AnotherOwners }

    [SkippableTheory]
    [InlineData(Store.ReadOnly)]
    [InlineData(Store.AnotherOwners)]
    public async Task A_store_the_program_cannot_write_is_told_over_the_level_as_an_unusable_folder_is(Store store)
    {
        string? noDisplay = new WindowFactAttribute().Skip;
        Skip.If(noDisplay is not null, noDisplay);
        bool root = Environment.UserName == "root";
        Skip.If(store == Store.AnotherOwners && !root, "only root can leave a store of another owner in the player's folder");
        // Root writes whatever the rights say: the program runs as nobody.
        int? runAs = root ? Nobody : null;
        Directory.CreateDirectory(Data);
        var prefs = Path.Combine(Data, DataFolders.PreferencesFileName);
        // Closed before its owner and rights change. The level gives the file real content to
        // compare later.
        using (var made = KeyValueStore.Open(prefs)) made.SetInt("CURRENT_LEVEL", 12);
        var environment = new Dictionary<string, string>();
        if (runAs is { } user) PrepareFor(user, environment);
        // Takes only the store back to root, after everything in the test folder went to the
        // player.
        if (store == Store.AnotherOwners) ChangeOwner(prefs, 0);
        File.SetUnixFileMode(prefs, store == Store.ReadOnly ? UnixFileMode.UserRead : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // Taken after the rights are set and before the run, to prove below that the game left the
        // store byte for byte as it was.
        var before = File.ReadAllBytes(prefs);
        var shot = Path.Combine(_folder, "shots", "unwritable.png");

        var run = await GameProcess.RunAsync(_folder, environment, runAs, "--screenshot", shot, "--after", "6");

        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        Assert.Contains("Notices: showing 's_notice_data_temporary'", run.Output);
        AssertNoticeDrawn(shot);
        Assert.Equal(before, File.ReadAllBytes(prefs));
    }

    /// <summary>The test folder handed to another user, with a home of its own and the display's key readable to it.</summary>
    private void PrepareFor(int user, Dictionary<string, string> environment)
    {
        var home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(Path.Combine(_folder, "shots"));
        // Otherwise the program would inherit the home of the user running the tests, which it may
        // have no right to enter.
        environment["HOME"] = home;
        if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } xauth && File.Exists(xauth))
        {
            // The display's key is usually readable by its owner alone, so the game gets a copy
            // that changes owner with the folder.
            var copy = Path.Combine(_folder, "Xauthority");
            File.Copy(xauth, copy, overwrite: true);
            environment["XAUTHORITY"] = copy;
        }
        // Comes last, as the recursive change reaches only what already exists.
        ChangeOwner(_folder, user);
    }

    /// <summary>
    /// Uses the chown command, since .NET has no call for changing an owner. The id serves as user
    /// and group alike, and a failed change stops the test.
    /// </summary>
    private static void ChangeOwner(string path, int user)
    {
        using var chown = System.Diagnostics.Process.Start("chown", ["-R", $"{user}:{user}", path])!;
        chown.WaitForExit();
        Assert.Equal(0, chown.ExitCode);
    }

    [WindowFact]
    public async Task An_unusable_data_folder_plays_in_a_private_temporary_one_and_says_so_over_the_level()
    {
        var taken = Path.Combine(_folder, "taken");
        // A plain file at the path makes the folder impossible to create, even for root, so this
        // test needs no other user.
        File.WriteAllText(taken, "a file where the folder should be");
        var temp = Path.Combine(_folder, "tmp");
        Directory.CreateDirectory(temp);
        var shot = Path.Combine(_folder, "temporary.png");

        // These entries are applied after GameProcess's own defaults, so this ROOST_DATA_DIR
        // replaces the usual "data" folder.
        var run = await GameProcess.RunAsync(_folder, new Dictionary<string, string> { ["ROOST_DATA_DIR"] = taken, ["TMPDIR"] = temp },
            "--screenshot", shot, "--after", "6");

        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        Assert.Contains("will not be kept", run.Output);
        Assert.Contains("Notices: showing 's_notice_data_temporary'", run.Output);
        AssertNoticeDrawn(shot);
        // The file in the way must be neither deleted nor overwritten.
        Assert.Equal("a file where the folder should be", File.ReadAllText(taken));
        var used = Assert.Single(Directory.GetDirectories(temp, DataFolders.TemporaryPrefix + "*"));
        Assert.True(File.Exists(Path.Combine(used, DataFolders.PreferencesFileName)));
        Assert.Equal(DataFolders.FolderMode, File.GetUnixFileMode(used));
        // Never the folder the game was started from.
        Assert.False(File.Exists(Path.Combine(_folder, DataFolders.PreferencesFileName)));
        Assert.False(Directory.Exists(Path.Combine(_folder, "data")));
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Every_folder_and_file_of_the_data_is_the_players_alone(bool leftOpenByAnEarlierVersion)
    {
        // Mode 0644 for files; the folder mode below adds the execute bits and makes 0755. Both
        // let other users read.
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        const UnixFileMode openFolder = open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        var outside = Path.Combine(_folder, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        File.SetUnixFileMode(outside, open);
        if (leftOpenByAnEarlierVersion)
        {
            Directory.CreateDirectory(Path.Combine(Data, "cache"), openFolder);
            // Set again explicitly, because the umask can narrow the mode asked for at creation.
            File.SetUnixFileMode(Data, openFolder);
            foreach (var file in new[] { "old.log", Path.Combine("cache", "picture.png") })
            {
                File.WriteAllText(Path.Combine(Data, file), "old");
                File.SetUnixFileMode(Path.Combine(Data, file), open);
            }
            // Changing rights through a link changes its target, so a game that tightened links as
            // well would alter the file outside.
            File.CreateSymbolicLink(Path.Combine(Data, "link"), outside);
        }

        var run = await GameProcess.RunAsync(_folder, null, "--screenshot", Path.Combine(_folder, "shot.png"), "--after", "4");
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");

        // Links are left out, as they are checked through their target below. The data folder is
        // added by hand, because enumeration gives only its contents.
        var entries = new DirectoryInfo(Data).EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
            .Where(e => e.LinkTarget is null).Prepend(new DirectoryInfo(Data)).ToList();
        Assert.Contains(entries, e => e.Name == DataFolders.PreferencesFileName);
        // The data folder itself is counted, so at least three entries must lie below it.
        Assert.True(entries.Count > 3, "the game wrote almost nothing: " + string.Join(", ", entries.Select(e => e.Name)));
        Assert.All(entries, e => Assert.True(e.UnixFileMode == (e is DirectoryInfo ? DataFolders.FolderMode : PrivateFiles.FileMode),
            $"{Path.GetRelativePath(_folder, e.FullName)} is {e.UnixFileMode}"));
        // A link is not followed out of the folder.
        Assert.Equal(open, File.GetUnixFileMode(outside));
    }

    /// <summary>The notice box: the cream panel over the middle of the window and its green OK button.</summary>
    private static void AssertNoticeDrawn(string shot)
    {
        Assert.True(File.Exists(shot), $"no screenshot at {shot}");
        var png = PngPixels.Read(shot);
        // The points sampled below are fixed pixel positions and hold only for this frame size.
        Assert.Equal((540, 960), (png.Width, png.Height));
        var (r, g, b) = Pixel(png, 270, 380);
        // Cream is bright with less blue than red: (255,240,200) passes, while pure white fails on
        // r > b.
        Assert.True(r > 200 && g > 180 && b > 140 && r > b, $"the panel is ({r},{g},{b}), not cream");
        (r, g, b) = Pixel(png, 230, 613);
        // Green must lead both other channels by more than 30, so (90,180,60) passes and any grey
        // fails.
        Assert.True(g > r + 30 && g > b + 30, $"the OK button is ({r},{g},{b}), not green");
    }

    /// <summary>
    /// Pixels lie row by row, four bytes each. At width 540 the point (270,380) is pixel 380 * 540
    /// + 270 = 205470, so its red is byte 821880, followed by green and blue; the fourth byte is
    /// not used.
    /// </summary>
    private static (int r, int g, int b) Pixel(PngPixels png, int x, int y)
    {
        int i = (y * png.Width + x) * 4;
        return (png.Rgba[i], png.Rgba[i + 1], png.Rgba[i + 2]);
    }
}
