/*
 * Plays the same seeded match on test hosts and compares what a player could see with and without
 * a spell of the window being minimised. Both tests begin with StartMatch; the first then
 * condenses the running game into a State tuple that can be compared for equality. State reads
 * static members such as Time and GameManager.Instance, so the undisturbed twin is played out and
 * disposed before the second host starts.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Window;

/// <summary>A minimised window pauses the game the way a lost focus does, steps and draws nothing while down, and resumes exactly where it was.</summary>
public sealed class MinimisedWindowTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    sealed class PauseProbe : Behaviour
    {
        /// <summary>
        /// Calls are kept in order, so comparing the list with { true } fails on a repeated pause
        /// as well as on a missing one.
        /// </summary>
        public readonly List<bool> heard = new();
        protected override void OnApplicationPause(bool paused) => heard.Add(paused);
    }

    static GameTestHost StartMatch(TestDataFolder folder)
    {
        // Seeded before the host is built, so that two matches draw the same random numbers and
        // their end states can be compared exactly.
        GameRandom.Seed(11);
        var game = new GameTestHost(folder, adjustAssets: TestLevels.EnsureSome);
        game.RunToMainScene();
        game.TapPlay();
        return game;
    }

    // what a player could see change: the clocks, the bar, every figure and piece of the arena
    static (float time, int frame, float bar, Vector3 arena) State()
    {
        var level = GameManager.Instance!.currentLevel!;
        var sum = Vector3.Zero;
        Sum(level.transform, ref sum);
        return (Time.time, Time.frameCount, level.pusherMeshRenderer.transform.position.Z, sum);
    }

    static void Sum(Transform t, ref Vector3 sum)
    {
        // Weighting by child count makes a gained or lost child show through its parent too: an
        // object at Z = 2 with three children adds 8, with two only 6.
        sum += t.position * (1f + t.childCount);
        for (int i = 0; i < t.childCount; i++) Sum(t.GetChild(i), ref sum);
    }

    [Fact]
    public void Minimised_the_game_pauses_once_stands_still_draws_nothing_and_restored_goes_on_as_if_never_minimised()
    {
        (float, int, float, Vector3) straight;
        using (var twin = StartMatch(m_folder))
        {
            // The same 300 and 400 frames the other run plays while its window is up; the frames
            // spent minimised must not count.
            twin.Run(300 + 400);
            straight = State();
        }

        // A fresh folder, so nothing the twin saved can alter how this match starts.
        using var folder = new TestDataFolder();
        using var game = StartMatch(folder);
        game.Run(300);
        var probe = new GameObject("PauseProbe").AddComponent<PauseProbe>();
        var before = State();
        int renders = game.platform.RenderCount;

        game.platform.Minimised = true;
        game.Run(250);
        Assert.Equal(new[] { true }, probe.heard);
        Assert.Equal(before, State());
        Assert.Equal(renders, game.platform.RenderCount);
        Assert.Equal(250, game.platform.IdleCount);
        // losing the focus as well while down changes nothing
        game.platform.SetFocus(false);
        game.Run(5);
        Assert.Equal(new[] { true }, probe.heard);

        // Both reasons to pause are lifted before the next frame runs, and the probe must hear a
        // single resume.
        game.platform.SetFocus(true);
        game.platform.Minimised = false;
        game.Run(400);
        Assert.Equal(new[] { true, false }, probe.heard);
        Assert.Equal(straight, State());
        Assert.Equal(0, game.errorsLogged);
    }

    [Fact]
    public void Closing_a_minimised_window_still_quits_through_the_quit_path()
    {
        using var game = StartMatch(m_folder);
        game.platform.Minimised = true;
        game.Run(3);
        game.platform.CloseRequested = true;
        // The frame that meets the close request reports false even while minimised; the save file
        // checked below shows that quitting still wrote the player's data.
        Assert.False(game.host.RunFrame());
        Assert.False(game.host.IsRunning);
        Assert.True(File.Exists(m_folder.SavePath));
    }
}
