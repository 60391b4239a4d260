/*
 * Application.OpenWith is tested with real programs, whose exit decides whether the awaited task
 * fails. Application.OpenUrl is tested against an engine whose OpenUrl backend is a stub, with
 * failures collected as text by a callback. The test makes that engine current before the call and
 * runs its frames by hand, since a failure arriving later is delivered during a frame.
 */
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.Engine;

/// <summary>How a link reaches the system's opener and how a failure comes back to the game.</summary>
public class LinkOpeningTests
{
    private const string Link = "https://example.org/roost";

    /// <summary>
    /// "false" is the Unix command that exits with 1 whatever its arguments, so it stands for an
    /// opener that starts but fails; the other name cannot be started at all.
    /// </summary>
    [Theory]
    [InlineData("roost-no-such-opener", "could not be started")]
    [InlineData("false", "ended with code 1")]
    public async Task An_opener_that_is_missing_or_ends_with_an_error_fails(string program, string reason)
    {
        var ex = await Assert.ThrowsAsync<InvalidOperationException>(() => Application.OpenWith(program, Link));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public async Task An_opener_that_ends_well_hands_the_link_over()
    {
        // "true" exits with 0. Awaiting is the whole check, as a failure would throw here.
        await Application.OpenWith("true", Link);
    }

    /// <summary>
    /// "throws" fails before a task exists, while "faulted" returns a task that has already failed;
    /// both must reach the callback the same way.
    /// </summary>
    [Theory]
    [InlineData("throws", true)]
    [InlineData("faulted", true)]
    [InlineData("fine", false)]
    public void A_failure_at_once_is_heard_at_once_and_success_never(string kind, bool fails)
    {
        using var host = new HeadlessHost();
        var engine = new Roost.Platform.Engine(new EngineBackends
        {
            OpenUrl = kind switch
            {
                "throws" => _ => throw new System.ComponentModel.Win32Exception("No such file or directory"),
                "faulted" => _ => Task.FromException(new InvalidOperationException("xdg-open ended with code 3")),
                _ => _ => Task.CompletedTask,
            },
        });
        Roost.Platform.Engine.Current = engine;
        var heard = new List<string>();
        Application.OpenUrl(Link, heard.Add);
        Assert.Equal(fails ? 1 : 0, heard.Count);
        // The frame would bring out a second report of the same failure, so the count must stay as
        // it was.
        engine.Frame(1 / 60f);
        Assert.Equal(fails ? 1 : 0, heard.Count);
    }

    [Fact]
    public void A_failure_that_comes_later_is_heard_on_the_main_thread_in_a_later_frame()
    {
        using var host = new HeadlessHost();
        var pending = new TaskCompletionSource();
        var engine = new Roost.Platform.Engine(new EngineBackends { OpenUrl = _ => pending.Task });
        Roost.Platform.Engine.Current = engine;
        var heard = new List<(string reason, bool main)>();
        Application.OpenUrl(Link, r => heard.Add((r, MainThread.IsMainThread)));
        engine.Frame(1 / 60f);
        Assert.Empty(heard);

        var worker = new Thread(() => pending.SetException(new InvalidOperationException("xdg-open ended with code 4")));
        worker.Start();
        // After the join the task has certainly failed, on a thread other than the one running the
        // frames.
        worker.Join();
        // A limit, so a failure that never arrives ends in a failed assertion and not an endless
        // loop.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (heard.Count == 0 && DateTime.UtcNow < until)
        {
            engine.Frame(1 / 60f);
            Thread.Sleep(5);
        }
        Assert.Equal(new[] { ("xdg-open ended with code 4", true) }, heard);
    }
}
