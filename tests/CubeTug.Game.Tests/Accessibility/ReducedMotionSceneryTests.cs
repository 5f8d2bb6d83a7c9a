/*
 * Starts the game with reduced motion saved in its preferences and follows one session from menu
 * to match end. Positions of the boats, then of the coins, are recorded, frames are run, and the
 * positions are compared. The match is then started by a simulated tap and ended by hand, and the
 * frames of the camera's blend are counted. The steps share one running game, so their order
 * matters.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Accessibility;

/// <summary>With reduced motion on: the camera cuts or moves quickly, coins appear without flying, the scenery holds still.</summary>
public sealed class ReducedMotionSceneryTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Saves the preference before building the host on the same folder, then asserts that the game
    /// picked it up; without that the later checks could test normal motion. The caller must
    /// dispose the host.
    /// </summary>
    GameTestHost StartWithReducedMotion()
    {
        var store = PreferenceStore.Open(m_folder.PrefsPath);
        store.SetInt(AccessibilitySettings.ReducedMotionKey, 1);
        store.Save();
        GameRandom.Seed(31);
        var game = new GameTestHost(m_folder);
        Assert.True(AccessibilitySettings.reducedMotion);
        return game;
    }

    static List<Transform> Boats()
    {
        var found = new List<Transform>();
        foreach (var root in World.Current.roots)
            Collect(root.transform, found);
        return found;
    }

    // a boat and every part of it
    static void Collect(Transform t, List<Transform> found, bool inBoat = false)
    {
        // The flag is passed down by value, so parts below a boat are collected whatever their
        // names, while its siblings are unaffected.
        inBoat |= t.gameObject.name.StartsWith("Boat", StringComparison.Ordinal);
        if (inBoat) found.Add(t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), found, inBoat);
    }

    [Fact]
    public void The_boats_hold_still_the_coins_do_not_fly_and_the_end_camera_comes_in_at_most_a_fifth_of_a_second()
    {
        using var game = StartWithReducedMotion();
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        var gm = GameManager.Instance!;
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));

        var boats = Boats();
        Assert.NotEmpty(boats);
        var before = boats.Select(b => b.position).ToList();
        game.Run(180);
        // The comparison is exact: any drift over the 180 frames, three seconds at 60 a second,
        // fails.
        Assert.Equal(before, boats.Select(b => b.position).ToList());

        var coins = FXManager.Instance!.m_moneyPS;
        FXManager.Instance.PlayMoney(false);
        game.Run(3);
        Assert.True(coins.particleCount > 0, "the coins show");
        var at = coins.particles.ToArray().Select(p => p.position).ToList();
        game.Run(10);
        var later = coins.particles.ToArray().Select(p => p.position).ToList();
        // Coins are paired by index up to the shorter list, since the number alive may differ
        // between the two samples.
        for (int i = 0; i < Math.Min(at.Count, later.Count); i++)
            Assert.True(Vector3.Distance(at[i], later[i]) < 1e-3f, "a coin flew");

        // the match's end camera
        Tap(game, ((MainPanel)ui.currentPanel!).start);
        Assert.True(game.RunUntil(() => gm.gameState == GameState.InGame, 120));
        game.Run(30);
        var brain = Camera.main!.gameObject.GetComponent<CameraBrain>()!;
        gm.currentLevel!.endGame = true;
        gm.currentLevel!.DetachAllCubeManFromPusher(true);
        // One frame lets the camera react to the ended match before its blending state is read.
        game.host.RunFrame();
        int blending = 0;
        while (brain.isBlending && blending < 600) { game.host.RunFrame(); blending++; }
        // Zero frames is a plain cut. A fade of 0.2 seconds would allow 13 frames, and a blend
        // that never ends stops at 600 and fails here.
        Assert.InRange(blending, 0, (int)(AccessibilitySettings.ReducedFadeSeconds * 60f) + 1);
        Assert.Equal(0, game.errorsLogged);
    }

    /// <summary>
    /// Press and release fall in separate frames, so the game gets to process each one.
    /// </summary>
    static void Tap(GameTestHost game, PushButton button)
    {
        var at = button.rectTransform.GetScreenRect().center;
        game.platform.PointerDown(at.X, at.Y);
        game.host.RunFrame();
        game.platform.PointerUp(at.X, at.Y);
        game.host.RunFrame();
    }
}
