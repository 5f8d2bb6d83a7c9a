/*
 * Tests the start order of a windowed run. WindowFirst.Wanted decides from the arguments and the
 * display whether the window opens early; WindowFirst.Run then takes the rest of the start as a
 * function, with one callback to open the window and one to close it. Inside that function,
 * OnWindowThread passes work to the thread that opened the window and brings back its result or
 * exception. The last test covers GameRunner.StepBeforeWindow, which steps a game host before
 * there is a window to draw in.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Storage;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Cli;

/// <summary>A windowed start opens its window first and runs the rest of the start beside it.</summary>
public sealed class WindowFirstTests
{
    [Theory]
    [InlineData(new string[0], null, true)]
    [InlineData(new[] { "--frames", "0" }, null, true)]          // a bad line still opens it, and closes it unseen
    [InlineData(new string[0], "no display", false)]
    [InlineData(new[] { "--frames", "5", "--headless" }, null, false)]
    [InlineData(new[] { "--help" }, null, false)]
    [InlineData(new[] { "--version" }, null, false)]
    public void Only_a_windowed_run_with_a_display_opens_its_window_first(string[] args, string? whyNoDisplay, bool first)
    {
        // The display check is passed in as a function that gives null when there is a display, or
        // else the reason there is none, so the rows do not depend on the machine.
        Assert.Equal(first, WindowFirst.Wanted(args, () => whyNoDisplay));
    }

    public enum EarlyEnd { BadArguments, UnwritableFolder, SecondCopy }

    [Theory]
    [InlineData(EarlyEnd.BadArguments)]
    [InlineData(EarlyEnd.UnwritableFolder)]
    [InlineData(EarlyEnd.SecondCopy)]
    public void A_run_that_ends_before_it_needs_the_window_exits_2_with_one_line_and_closes_the_window_unseen(EarlyEnd kind)
    {
        using var folder = new CliTestFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        // The lock is held until the test ends, so the run finds the folder taken. For the other
        // kinds this is null, which a using declaration accepts.
        using var other = kind == EarlyEnd.SecondCopy ? DataFolderLock.TryTake(data) : null;
        // The assignment inside the call points data at a plain file, where no folder can be made.
        // It has to come before args is built, since args copies the path.
        if (kind == EarlyEnd.UnwritableFolder) File.WriteAllText(data = folder.File("a-file"), "not a folder");
        string[] args = kind == EarlyEnd.BadArguments ? new[] { "--frames", "0", "--data-dir", data } : new[] { "--frames", "5", "--data-dir", data };
        var error = new StringWriter();
        int opener = -1, closer = -1;

        int code = WindowFirst.Run(() => Program.Run(args, new StringWriter(), error),
            () => opener = Environment.CurrentManagedThreadId, () => closer = Environment.CurrentManagedThreadId);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // False because the run ended before it reached OnWindowThread, so no work was passed to
        // the window's thread.
        Assert.False(WindowFirst.LastRunHandedOver);
        // A window belongs to the thread that opened it, so the close callback has to run there as
        // well.
        Assert.Equal(opener, closer);
    }

    [Fact]
    public void The_part_that_needs_the_window_runs_on_the_thread_that_opened_it_and_its_failure_reaches_the_run()
    {
        int opener = -1;
        // Run returns what its function returns, and that is the id seen inside OnWindowThread, so
        // ran names the thread that did the window's part.
        int ran = WindowFirst.Run(() => WindowFirst.OnWindowThread(() => Environment.CurrentManagedThreadId),
            () => opener = Environment.CurrentManagedThreadId, () => { });
        Assert.Equal(opener, ran);
        Assert.True(WindowFirst.LastRunHandedOver);

        // The exception is thrown in the window's part and caught around OnWindowThread in the
        // other. It has to arrive with its own type and message: a wrapper such as
        // AggregateException would miss the filter, and 7 would not come back.
        int caught = WindowFirst.Run(() =>
        {
            try { return WindowFirst.OnWindowThread(() => throw new InvalidOperationException("the window failed")); }
            catch (InvalidOperationException e) when (e.Message == "the window failed") { return 7; }
        }, () => { }, () => { });
        Assert.Equal(7, caught);

        // a window that could not be opened ahead is left to the window's part, which reports the failure
        int after = WindowFirst.Run(() => WindowFirst.OnWindowThread(() => 5), () => throw new DllNotFoundException("raylib"), () => { });
        Assert.Equal(5, after);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_blank_start_up_frames_are_stepped_before_the_window_and_the_menu_or_last_frame_is_left_to_draw_in_it(int maxFrames)
    {
        using var folder = new TestDataFolder();
        using var game = new GameTestHost(folder, adjustAssets: TestLevels.EnsureSome);
        game.host.MaxFrames = maxFrames;
        var marker = StartupMarker.Attach(game.host);
        int rendered = 0;
        game.host.FrameRendered += _ => rendered++;

        bool drawDue = GameRunner.StepBeforeWindow(game.host, marker);

        // With a limit of 3, two frames are stepped and rendered here and the third is left for
        // the window, so Frames and rendered are both 2.
        if (maxFrames > 0)
        {
            Assert.False(drawDue);
            Assert.Equal(maxFrames - 1, game.host.Frames);
            Assert.Equal(game.host.Frames, rendered);
            return;
        }
        // the menu's frame is stepped, not yet drawn: drawing it in the window marks it
        Assert.True(drawDue);
        Assert.True(marker.menuDue);
        // Zero means that no menu frame has been marked yet; the number is set only when that
        // frame is drawn.
        Assert.Equal(0, marker.firstMenuFrame);
        // The menu's frame already counts in Frames but has not been rendered, so rendered is one
        // behind until FinishFrame draws it.
        Assert.Equal(game.host.Frames - 1, rendered);
        game.host.FinishFrame();
        Assert.Equal(game.host.Frames, marker.firstMenuFrame);
    }
}
