/*
 * Steers the aim with the arrow keys in a running level and compares the target's x with the
 * level's own column positions. Single presses must move it one column at a time, and a held key
 * must carry it to the last column without stopping between two. The columns are copied once at
 * the start and serve as the yardstick for both parts.
 */
using CubeTug.Engine.Input;
using CubeTug.Engine.Math;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Flow;

/// <summary>The keys aim by columns, as a player steering with the arrows feels them.</summary>
public sealed class KeyAimColumnTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    static float[] Columns(Level level)
    {
        var xs = new float[level.m_listPosXColomn.Count];
        level.m_listPosXColomn.CopyTo(xs);
        return xs;
    }

    /// <summary>
    /// One frame with the key down, then two after its release, so each call counts as a single
    /// step and not as a hold.
    /// </summary>
    static void Press(GameTestHost game, KeyCode k)
    {
        game.platform.KeyDown(k);
        game.host.RunFrame();
        game.platform.KeyUp(k);
        game.Run(2);
    }

    [Fact]
    public void Left_and_right_step_one_column_a_press_and_sweep_to_the_edge_when_held()
    {
        GameRandom.Seed(21);
        using var game = new GameTestHost(m_folder);
        game.RunToMainScene();
        game.TapPlay();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        var gm = GameManager.Instance!;
        var level = gm.currentLevel!;
        var columns = Columns(level);
        Assert.True(columns.Length >= 4);

        Press(game, KeyCode.LeftArrow);
        float first = level.m_targetPos.X;
        Assert.Contains(first, columns);
        // Everything after is relative to the column the first press chose: with i = 1 the target
        // goes to columns 2, 3 and back to 2.
        int i = Array.IndexOf(columns, first);
        Press(game, KeyCode.RightArrow);
        Assert.Equal(columns[i + 1], level.m_targetPos.X);
        Press(game, KeyCode.RightArrow);
        Assert.Equal(columns[i + 2], level.m_targetPos.X);
        Press(game, KeyCode.LeftArrow);
        Assert.Equal(columns[i + 1], level.m_targetPos.X);

        // held, it sweeps: the whole arena in about a second, column by column
        game.platform.KeyDown(KeyCode.RightArrow);
        // Collects the x of each frame, so a sweep that slid through values between the columns
        // would be caught below, even though it ended on the right one.
        var seen = new HashSet<float>();
        for (int f = 0; f < 75; f++)
        {
            game.host.RunFrame();
            seen.Add(level.m_targetPos.X);
        }
        game.platform.KeyUp(KeyCode.RightArrow);
        Assert.Equal(columns[^1], level.m_targetPos.X);
        Assert.All(seen, x => Assert.Contains(x, columns));
        Assert.Equal(0, game.errorsLogged);
    }
}
