/*
 * Checks that the event log keeps only whole, readable records when a write fails part way or an
 * earlier run left a cut line. FillingDisk wraps the log's file stream and fails after a set
 * number of bytes, so those cases run without special rights. One further test fills a real tmpfs
 * mount made by SmallDisk. SmallDiskFactAttribute asks SmallDisk whether such a mount is possible
 * and skips that test with the reason if it is not.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Tests.Services;

/// <summary>
/// A full disk must not tear the service logs: a record that does not fit leaves the file as it was, and the
/// records written before and after it stay readable.
/// </summary>
public sealed class EventLogFileTests : IDisposable
{
    /// <summary>
    /// A new folder for each instance keeps test cases, which all use the same file name, away from
    /// each other's logs.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roost-eventlog-" + Guid.NewGuid().ToString("N"));

    public EventLogFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that cannot be removed must not turn a passed test into a failed one.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    // How much of the record's line the disk takes before it is full: nothing, one byte, some of it, all but its end.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(-1)]
    public void A_record_the_full_disk_takes_only_part_of_leaves_the_file_as_it_was(int room)
    {
        string path = Path.Combine(_folder, "events.jsonl");
        var log = new EventLogFile(path);
        log.Append("first", new Dictionary<string, object?> { ["n"] = 1 });
        byte[] before = File.ReadAllBytes(path);
        // The text alone is 200 bytes, so rooms of 0, 1 and 40 bytes all run out inside the line.
        var fields = new Dictionary<string, object?> { ["text"] = new string('x', 200) };

        using (var capture = new LogCapture())
        {
            var full = new EventLogFile(path, file => new FillingDisk(file, room));
            full.Append("second", fields);
            full.Append("third", fields);
            // Compared byte for byte, so even a single stray byte from either failed record would
            // show.
            Assert.Equal(before, File.ReadAllBytes(path));
            // Two appends failed, yet one warning naming the file is expected: a disk that stays
            // full must not flood the log.
            Assert.Single(capture.Lines, l => l.level == LogLevel.Warning && l.text.Contains(path, StringComparison.Ordinal));
        }

        // The first log object, whose stream is not limited, must be able to carry on in the same
        // file after the failed writes.
        log.Append("fourth");
        Assert.Equal(new[] { "first", "fourth" }, log.ReadAll().Select(r => r.GetProperty("kind").GetString()));
    }

    [Fact]
    public void A_line_left_without_its_end_by_a_killed_run_does_not_swallow_the_next_record()
    {
        string path = Path.Combine(_folder, "events.jsonl");
        // The second line stops inside a key and has no line end. A record simply added behind it
        // would join the broken line and be lost with it.
        File.WriteAllText(path, "{\"time\":\"2026-01-01T00:00:00Z\",\"kind\":\"whole\"}\n{\"time\":\"2026-01-01T00:00:01Z\",\"ki");

        new EventLogFile(path).Append("next");

        Assert.Equal(new[] { "whole", "next" }, new EventLogFile(path).ReadAll().Select(r => r.GetProperty("kind").GetString()));
        Assert.EndsWith("\n", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [SmallDiskFact]
    public void On_a_small_disk_that_fills_up_the_log_holds_only_whole_lines()
    {
        string disk = Path.Combine(_folder, "disk");
        Directory.CreateDirectory(disk);
        SmallDisk.Mount(disk);
        try
        {
            string path = Path.Combine(disk, "events.jsonl");
            var log = new EventLogFile(path);
            // Each line is over 1,500 bytes, so the 65,536 bytes of the disk hold at most 43 of
            // them. The limit of 200 below only ends the loop if no failure is ever logged.
            var fields = new Dictionary<string, object?> { ["text"] = new string('x', 1500) };
            using var capture = new LogCapture();
            int appended = 0;
            while (!capture.Contains(path) && appended < 200)
            {
                log.Append("record", fields);
                appended++;
            }
            Assert.True(capture.Contains(path), "the 64 KiB disk never filled up");

            byte[] bytes = File.ReadAllBytes(path);
            Assert.Equal((byte)'\n', bytes[^1]);
            // The text ends with a line feed, so the split yields an empty last piece, which is
            // cut off here.
            var lines = Encoding.UTF8.GetString(bytes).Split('\n')[..^1];
            // The append that raised the warning must have left nothing behind: if the 43rd fails,
            // 42 lines remain.
            Assert.Equal(appended - 1, lines.Length);
            Assert.All(lines, line => Assert.Equal("record", JsonDocument.Parse(line).RootElement.GetProperty("kind").GetString()));
        }
        finally
        {
            // Must come before Dispose, which cannot delete a folder that is still a mount point.
            SmallDisk.Unmount(disk);
        }
    }

    /// <summary>
    /// A disk with room for a given number of bytes (-1: all of the next write but its last byte): it takes
    /// them, then reports that it is full.
    /// </summary>
    private sealed class FillingDisk(Stream inner, int room) : Stream
    {
        private int _room = room;

        public override void Write(byte[] buffer, int offset, int count)
        {
            // The room for -1 can only be worked out once the size of the first write is known: a
            // write of 250 bytes gets 249. The field is then no longer negative, so later writes
            // do not get new room.
            if (_room < 0) _room = Math.Max(0, count - 1);
            int taken = Math.Min(count, _room);
            // The part that fits is written before the exception, which is what leaves a torn
            // line. With room for 40 and a write of 250, 40 bytes reach the file, and the next
            // write gets none.
            inner.Write(buffer, offset, taken);
            _room -= taken;
            if (taken < count) throw new IOException("No space left on device");
        }

        /// <summary>
        /// The other write overloads go through the array version, so the room is counted in one
        /// place.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
        public override void WriteByte(byte value) => Write([value], 0, 1);
        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => inner.CanWrite;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

/// <summary>A 64 KiB memory file system mounted over a folder (needs root on Linux).</summary>
internal static class SmallDisk
{
    /// <summary>
    /// The probe mounts a real disk, so it runs on first use and its answer is kept.
    /// </summary>
    private static readonly Lazy<string?> Unavailable = new(Probe);

    /// <summary>Why no small disk can be mounted here, or null when one can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    public static void Mount(string folder)
    {
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder);
        Assert.True(code == 0, "mount failed: " + output);
    }

    public static void Unmount(string folder) => Run("umount", folder);

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a small tmpfs disk is mounted on Linux only";
        if (!Environment.IsPrivilegedProcess) return "mounting a small tmpfs disk needs root; the wrapped-stream tests cover the same writes";
        string folder = Path.Combine(Path.GetTempPath(), "roost-smalldisk-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Even a privileged process can be refused a mount, for example in a container, so the
        // probe tries one.
        try
        {
            var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder);
            if (code != 0) return "a small tmpfs disk could not be mounted here: " + output.Trim();
            // Unmounted first, because the finally block can delete only a plain, empty folder.
            Run("umount", folder);
            return null;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            // Process.Start throws this when the program is missing or cannot be run; the test is
            // then skipped, not failed.
            return "mount could not be run: " + ex.Message;
        }
        finally
        {
            try { Directory.Delete(folder); } catch (IOException) { }
        }
    }

    private static (int code, string output) Run(string program, params string[] args)
    {
        // Redirected output requires UseShellExecute to be false, and ArgumentList passes each
        // argument whole, so a folder name with spaces needs no quoting.
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}

/// <summary>A test on a small disk that fills up: skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        // xUnit reports a test as skipped when Skip is not null, so the property is left alone
        // where a disk can be mounted.
        if (SmallDisk.WhyUnavailable is { } reason) Skip = reason;
    }
}
