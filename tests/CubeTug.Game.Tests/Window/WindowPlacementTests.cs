using CubeTug.Engine.Raylib;
using CubeTug.Engine.Storage;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Window;

/// <summary>The window's place and size kept between runs in the preference store.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    readonly CliTestFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Opens the same file anew on each call, so a value read through a second store must have been
    /// written to disk by the first.
    /// </summary>
    PreferenceStore Store() => PreferenceStore.Open(m_folder.File(PreferenceStore.FileName));

    static GameOptions Options(params string[] args) => Program.Parse(args).Options!;

    [Fact]
    public void What_the_window_was_at_quit_is_where_and_how_large_it_opens_next()
    {
        var store = Store();
        WindowPlacement.Remember(new WindowBounds(130, 64, 800, 600), store);

        var next = Store();
        Assert.Equal((800, 600), WindowPlacement.Size(Options(), next));
        Assert.Equal((130, 64), WindowPlacement.Position(next));
        // Ties the public key to the width, since the tests below write through these keys
        // directly.
        Assert.Equal(800, next.GetInt(WindowPlacement.WidthKey));
    }

    /// <summary>
    /// A size given for one dimension does not bring in the kept value for the other: with 800x600
    /// kept, --width 700 opens at 700 by the default height, not by 600.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--width", "700" }, 700, GameOptions.DefaultHeight)]
    [InlineData(new[] { "--height", "500" }, GameOptions.DefaultWidth, 500)]
    [InlineData(new[] { "--width", "1000", "--height", "700" }, 1000, 700)]
    public void A_size_on_the_command_line_wins_for_that_run(string[] args, int width, int height)
    {
        var store = Store();
        WindowPlacement.Remember(new WindowBounds(0, 0, 800, 600), store);
        Assert.Equal((width, height), WindowPlacement.Size(Options(args), store));
    }

    [Theory]
    [InlineData(0, 600)]
    [InlineData(800, -5)]
    [InlineData(100, 600)]
    [InlineData(800, 90000)]
    public void A_kept_size_no_window_could_have_falls_back_to_the_default(int width, int height)
    {
        var store = Store();
        // Written straight to the keys because Remember turns down some sizes itself. In each row
        // at least one dimension is out of range, and both then fall back: 800 by -5 does not keep
        // the 800.
        store.SetInt(WindowPlacement.WidthKey, width);
        store.SetInt(WindowPlacement.HeightKey, height);
        Assert.Equal((GameOptions.DefaultWidth, GameOptions.DefaultHeight), WindowPlacement.Size(Options(), store));
    }

    [Fact]
    public void Nothing_kept_or_a_damaged_place_opens_where_the_system_puts_it()
    {
        var store = Store();
        Assert.Null(WindowPlacement.Position(store));
        Assert.Equal((GameOptions.DefaultWidth, GameOptions.DefaultHeight), WindowPlacement.Size(Options(), store));
        store.SetInt(WindowPlacement.XKey, int.MinValue);
        // Y holds a usable 10 from here on, so the two null results below come from X alone: first
        // a number out of range, then text where a number belongs. One bad half discards the whole
        // place.
        store.SetInt(WindowPlacement.YKey, 10);
        Assert.Null(WindowPlacement.Position(store));
        store.SetString(WindowPlacement.XKey, "left");
        Assert.Null(WindowPlacement.Position(store));
    }

    [Fact]
    public void A_window_too_small_to_play_in_is_not_kept()
    {
        var store = Store();
        WindowPlacement.Remember(new WindowBounds(5, 5, 120, 80), store);
        Assert.False(store.HasKey(WindowPlacement.WidthKey));
        // No file at all, so Remember returned without saving anything, not merely without the
        // width.
        Assert.False(File.Exists(store.Path));
    }

    [Fact]
    public void The_window_opens_with_the_game_icon_that_ships_beside_the_executable()
    {
        var window = WindowPlacement.Open(Options(), Store(), Path.Combine(AppContext.BaseDirectory, WindowPlacement.IconFile));
        Assert.True(File.Exists(window.IconPath));
        var image = Raylib_cs.Raylib.LoadImage(window.IconPath!);
        Assert.Equal((256, 256), (image.Width, image.Height));
        Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>Two runs of the built game: the first opens at a given size, the second (no size given) opens at it, at the place kept.</summary>
    [WindowFact]
    public void The_executable_opens_where_and_as_large_as_it_was_left()
    {
        string shot = m_folder.File("second.png");
        RunGame("--frames", "20", "--width", "700", "--height", "500", "--data-dir", m_folder.Path);
        var store = Store();
        Assert.Equal(700, store.GetInt(WindowPlacement.WidthKey));
        Assert.Equal(500, store.GetInt(WindowPlacement.HeightKey));
        // as if the player had dragged it to the top left before quitting
        store.SetInt(WindowPlacement.XKey, 123);
        store.SetInt(WindowPlacement.YKey, 77);
        store.Save();

        // the first frame drawn: the window was resized before it showed, and it is drawn whole at the new size
        RunGame("--frames", "5", "--data-dir", m_folder.Path, "--screenshot", shot);
        var image = Raylib_cs.Raylib.LoadImage(shot);
        Assert.Equal((700, 500), (image.Width, image.Height));
        Assert.Equal(0, BlackAlongEdges(image));
        Raylib_cs.Raylib.UnloadImage(image);
        var after = Store();
        Assert.Equal((123, 77), (after.GetInt(WindowPlacement.XKey), after.GetInt(WindowPlacement.YKey)));
    }

    /// <summary>A place kept on a wider screen: the window opens whole on the screen it is on.</summary>
    [WindowFact]
    public void A_kept_place_that_no_longer_fits_opens_with_the_whole_window_on_the_screen()
    {
        var (screenWidth, screenHeight) = WindowHost.Screen();
        var store = Store();
        // 50 px past the right edge, as a window left at x = 690 on a 1280-wide screen is
        WindowPlacement.Remember(new WindowBounds(screenWidth - 590, 40, 640, 480), store);

        RunGame("--frames", "10", "--data-dir", m_folder.Path);
        var after = Store();
        int x = after.GetInt(WindowPlacement.XKey), y = after.GetInt(WindowPlacement.YKey);
        Assert.InRange(x, 0, screenWidth - 640);
        Assert.InRange(y, 0, screenHeight - 480);
        Assert.Equal(640, after.GetInt(WindowPlacement.WidthKey));
    }

    [WindowFact]
    public void A_full_screen_start_draws_its_first_frame_over_the_whole_screen()
    {
        string shot = m_folder.File("full.png");
        RunGame("--frames", "5", "--fullscreen", "--data-dir", m_folder.Path, "--screenshot", shot);
        var image = Raylib_cs.Raylib.LoadImage(shot);
        Assert.Equal(WindowHost.Screen(), (image.Width, image.Height));
        Assert.Equal(0, BlackAlongEdges(image));
        Raylib_cs.Raylib.UnloadImage(image);
    }

    // pixels of the right column and the bottom row that are black: the sea and the panels cover the whole window
    static int BlackAlongEdges(Raylib_cs.Image image)
    {
        int black = 0;
        // The bottom right pixel lies on both lines and counts twice, which does no harm as the
        // callers only compare the sum with 0.
        for (int y = 0; y < image.Height; y++) black += IsBlack(Raylib_cs.Raylib.GetImageColor(image, image.Width - 1, y)) ? 1 : 0;
        for (int x = 0; x < image.Width; x++) black += IsBlack(Raylib_cs.Raylib.GetImageColor(image, x, image.Height - 1)) ? 1 : 0;
        return black;
    }

    /// <summary>
    /// A little above zero still counts as black: (7, 7, 7) does, (8, 0, 0) does not.
    /// </summary>
    static bool IsBlack(Raylib_cs.Color c) => c.R < 8 && c.G < 8 && c.B < 8;

    // the game in a window of its own process: a crash or a failed run fails the test with what it said
    static void RunGame(params string[] args)
    {
        var (code, _, error) = WindowHost.Start(GameProcess.Executable, TimeSpan.FromMinutes(2), args);
        Assert.True(code == 0, WindowHost.Failure("game", code, error));
    }
}
