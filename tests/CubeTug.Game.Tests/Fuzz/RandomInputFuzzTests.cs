/*
 * Plays the real game on random input in stretches of up to 5,000 frames and checks after each
 * that the bots can still load another level and that no error was logged. Each host gets three
 * input sources: Chaos, and the menu and match bots behind a Gate each; the test switches on
 * either Chaos or the gates, not both. When the game quits, the outer loop starts a new host on
 * the same data folder. Chaos and its frame count outlive the hosts, so the frame budget covers
 * the whole run.
 */
using System.Numerics;
using CubeTug.Engine.Input;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Flow;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Fuzz;

/// <summary>
/// Random presses, drags, releases and the game's keys through menus and matches, in stretches
/// between which the bots must still get the game to its next level. Nothing may be logged as an
/// error. When the random input quits the game (the back key on the menu, the leave popup), the
/// game starts again on the same data folder and the run goes on.
/// </summary>
public sealed class RandomInputFuzzTests
{
    const int RandomFrames = 100_000;
    const int Stretch = 5_000;
    /// <summary>
    /// 18,000 frames, or five minutes at sixty frames a second.
    /// </summary>
    const int MaxFramesToNextLevel = 60 * 60 * 5;

    sealed class Chaos : IInputSource
    {
        public bool on;
        public int frames;
        readonly List<KeyCode> m_released = new();

        public void Drive(InputState input)
        {
            // Runs even when switched off: a key pressed on the last random frame is released on
            // the next call and does not stay down into the bots' turn.
            for (int i = 0; i < m_released.Count; i++) input.Release(m_released[i]);
            m_released.Clear();
            if (!on) return;
            frames++;
            float w = Screen.width > 0 ? Screen.width : 540, h = Screen.height > 0 ? Screen.height : 960;
            float roll = GameRandom.Value;
            if (!input.pointerHeld)
            {
                // A press may land up to 20 units outside the screen. Once held, the pointer has a
                // 5% chance per frame of being let go, so a drag lasts about 20 frames on average.
                if (roll < 0.08f) input.PointerDown(new Vector2(GameRandom.Range(-20f, w + 20f), GameRandom.Range(-20f, h + 20f)));
            }
            else if (roll < 0.05f) input.PointerUp(input.pointerPosition);
            else input.pointerPosition += new Vector2(GameRandom.Range(-60f, 60f), GameRandom.Range(-60f, 60f));

            // The limits below are cumulative. Over 5,000 frames they give about 2 presses of
            // Escape, 18 of T and 20 of Space.
            float key = GameRandom.Value;
            // the back key is rare: on the menu it quits
            KeyCode? k = key < 0.0004f ? KeyCode.Escape : key < 0.004f ? KeyCode.T : key < 0.008f ? KeyCode.Space : null;
            if (k is KeyCode pressed)
            {
                input.Press(pressed);
                m_released.Add(pressed);
            }
        }

        public void Let(InputState input)
        {
            if (input.pointerHeld) input.PointerUp(input.pointerPosition);
        }
    }

    /// <summary>
    /// While closed it does not call the inner source at all, so a bot sees no frames until its
    /// turn.
    /// </summary>
    sealed class Gate : IInputSource
    {
        readonly IInputSource m_inner;
        public bool on;
        public Gate(IInputSource inner) { m_inner = inner; }
        public void Drive(InputState input) { if (on) m_inner.Drive(input); }
    }

    [Fact]
    public void Random_input_through_menus_and_matches_logs_no_error_and_the_game_still_reaches_the_next_level()
    {
        using var folder = new TestDataFolder();
        GameRandom.Seed(99);
        var chaos = new Chaos();
        int restarts = 0, levelsReached = 0;
        int levelsLoaded = 0;
        Action onLoaded = () => levelsLoaded++;
        // Subscribed once, outside the hosts, so the count runs on across restarts. The finally
        // block must remove it, or the handler would stay attached after the test.
        GameManager.OnLevelLoaded += onLoaded;
        try
        {
            while (chaos.frames < RandomFrames)
            {
                using var game = new GameTestHost(folder);
                var menus = new Gate(new MenuBot());
                var bot = new Gate(new MatchBot());
                game.host.AddInputSource(chaos);
                game.host.AddInputSource(menus);
                game.host.AddInputSource(bot);
                game.RunToMainScene();
                while (chaos.frames < RandomFrames && game.host.IsRunning)
                {
                    chaos.on = true;
                    for (int i = 0; i < Stretch && game.host.IsRunning; i++) game.host.RunFrame();
                    chaos.on = false;
                    if (!game.host.IsRunning) break;
                    // A drag left over from the last random frame would otherwise still be held
                    // when the bots begin.
                    if (Engine.Input.Input.state.pointerHeld) Engine.Input.Input.state.PointerUp(Engine.Input.Input.state.pointerPosition);

                    // the bots take over and must reach a new level
                    int before = levelsLoaded;
                    menus.on = bot.on = true;
                    // Also ends when the game quits, which is then treated as a restart rather
                    // than as a level not reached.
                    bool reached = game.RunUntil(() => levelsLoaded > before || !game.host.IsRunning, MaxFramesToNextLevel);
                    menus.on = bot.on = false;
                    if (!game.host.IsRunning) break;
                    Assert.True(reached, $"after {chaos.frames} random frames the game did not reach the next level");
                    levelsReached++;
                    Assert.Equal(0, game.errorsLogged);
                }
                // Covers the hosts that left the inner loop by quitting and so skipped the check
                // there.
                Assert.Equal(0, game.errorsLogged);
                if (!game.host.IsRunning) restarts++;
            }
        }
        finally
        {
            GameManager.OnLevelLoaded -= onLoaded;
        }
        Assert.True(chaos.frames >= RandomFrames);
        // 100,000 frames make at least 20 stretches of 5,000; those cut short by a quit do not
        // count towards the five.
        Assert.True(levelsReached >= 5, $"only {levelsReached} stretches ended on a new level ({restarts} restarts)");
    }
}
