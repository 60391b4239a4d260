/*
 * Runs the real program as a child process against an empty temp folder and takes its printed
 * preview list as the source of truth. The names parsed from that output are fed back into
 * PreviewList, which must rebuild the same text, and then the markdown page in the repository is
 * compared with what those names give. The folder is removed even when an assertion fails.
 */
using Roost.Desktop;
using Roost.Tests.Window;

namespace Roost.Tests.Tools;

/// <summary>
/// <c>--show-popup list</c> names every preview with what it shows, and <c>docs/previews.md</c> is that list. With
/// <c>ROOST_WRITE_DOCS=1</c> the test writes the page instead of checking it (after a preview was added).
/// </summary>
public sealed class PreviewListTests
{
    /// <summary>
    /// Tests run from a build output folder, so the path to the docs is found by climbing parents
    /// until one holds Roost.slnx.
    /// </summary>
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    [Fact]
    public async Task The_program_lists_every_preview_with_a_line_and_the_docs_page_is_that_list()
    {
        var folder = Directory.CreateTempSubdirectory("roost-previews-").FullName;
        try
        {
            var run = await GameProcess.RunAsync(folder, null, "--show-popup", "list");
            Assert.Equal(0, run.ExitCode);
            Assert.Equal("", run.Errors);
            // Listing opens nothing: no player data is made.
            Assert.False(Directory.Exists(Path.Combine(folder, "data")));

            // Reduces the trailing newlines to exactly one, so how the process ends its output
            // cannot fail the text comparison below.
            string printed = run.Output.TrimEnd('\n') + "\n";
            var names = printed.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[0]).ToList();
            Assert.True(names.Count > 100, $"only {names.Count} previews listed");
            Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
            Assert.Equal(PreviewList.Text(names), printed);
            Assert.DoesNotContain(PreviewList.All(names), p => p.Line == PreviewList.Missing);
            // The reverse direction: a described preview that the program no longer prints fails
            // here.
            Assert.All(PreviewList.Lines.Keys, n => Assert.Contains(n, names, StringComparer.OrdinalIgnoreCase));

            var page = Path.Combine(Root(), "docs", "previews.md");
            var expected = PreviewList.Markdown(names);
            // Comes after the checks on the list, so a broken list never overwrites the page.
            if (Environment.GetEnvironmentVariable("ROOST_WRITE_DOCS") == "1") File.WriteAllText(page, expected);
            Assert.True(File.Exists(page) && File.ReadAllText(page) == expected,
                "docs/previews.md is not the list the program prints: run this test with ROOST_WRITE_DOCS=1 to write it again");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
