/*
 * Runs the real game in a GameTestHost up to the main menu, switches accessibility settings there,
 * and measures the effect on colours, label sizes and motion. Toggle and SwitchOn press the actual
 * buttons on the settings card; two tests call AccessibilitySettings.Set directly because they
 * look at a single component. Changes are observed by stepping the host frame by frame with Run,
 * so a test must run at least one frame before it reads something that is updated per frame. The
 * game's state sits in statics such as ApplicationManager and World.Current, which the constructor
 * and Dispose set up and tear down around each test.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Storage;
using CubeTug.Engine.Tweens;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;
using CubeTug.Game.Presentation;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Accessibility;

/// <summary>The three settings switched on the settings card of the real game, and what the player then sees.</summary>
public sealed class AccessibilitySettingsTests : IDisposable
{
    /// <summary>The smallest text commonly held legible on screen: a 16 px line (the usual smallest body text).</summary>
    const float LegiblePixels = 16f;

    readonly TestDataFolder m_folder = new();
    readonly GameTestHost m_game;
    readonly MainSceneUIManager m_ui;
    readonly OptionsTopCanvas m_options;

    public AccessibilitySettingsTests()
    {
        DisplaySettings.ResetState();
        // The host takes the data folder, so preferences saved by a toggle land in m_folder and
        // can be read back from its PrefsPath.
        m_game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        m_game.RunToMainScene();
        m_ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        // Reaching the scene isn't enough: the panel must be ready before the canvases are looked
        // up and used.
        Assert.True(m_game.RunUntil(() => m_ui.currentPanel is MainPanel { isReady: true }));
        m_options = m_ui.GetTopCanvas<OptionsTopCanvas>()!;
    }

    public void Dispose()
    {
        // The host goes first, as it works on the data folder that is removed last.
        m_game.Dispose();
        DisplaySettings.ResetState();
        m_folder.Dispose();
    }

    AccessibilityToggle Toggle(string key)
    {
        // The settings button is pressed only while the card is closed, so Toggle can be called
        // repeatedly in one test. The frame that follows lets the card come up before the search.
        if (!m_options.settingsOpen) m_options.m_settingsButton!.InvokeOnClick();
        m_game.Run(1);
        var all = new List<AccessibilityToggle>();
        World.Current.FindAll(all);
        // Single fails on a missing toggle and also on two toggles that share a key.
        return all.Single(t => t.m_key == key);
    }

    void SwitchOn(string key)
    {
        Toggle(key).m_pushButton!.InvokeOnClick();
        m_game.Run(1);
        // Confirms the setting really is on, so that a later failure points at the effect and not
        // at the switch. A second call with the same key would turn it off and fail here.
        Assert.True(AccessibilitySettings.IsOn(key));
    }

    Level Level => GameManager.Instance!.currentLevel!;

    [Theory]
    [InlineData(AccessibilitySettings.ColorBlindPaletteKey, "Colour-blind")]
    [InlineData(AccessibilitySettings.LargeValueLabelsKey, "Large labels")]
    [InlineData(AccessibilitySettings.ReducedMotionKey, "Reduced motion")]
    public void Each_toggle_starts_off_switches_at_once_and_is_kept_in_the_preference_store(string key, string caption)
    {
        var toggle = Toggle(key);
        Assert.Equal(caption + ": Off", toggle.m_pushButton!.text);
        Assert.Equal(SettingToggle.OffColor, toggle.m_image!.color);

        toggle.m_pushButton.InvokeOnClick();
        Assert.True(AccessibilitySettings.IsOn(key));
        Assert.Equal(caption + ": On", toggle.m_pushButton.text);
        Assert.Equal(SettingToggle.OnColor, toggle.m_image.color);
        // Opening the store afresh reads what is on disk, not what the game holds in memory. The
        // default is the opposite of the expected value, here and in the check for 0 below, so a
        // key that was never written fails.
        Assert.Equal(1, PreferenceStore.Open(m_folder.PrefsPath).GetInt(key, 0));

        // the card shows the kept state when it comes up again
        m_options.SetSettingsOpen(false);
        m_options.SetSettingsOpen(true);
        Assert.Equal(caption + ": On", toggle.m_pushButton.text);

        toggle.m_pushButton.InvokeOnClick();
        Assert.False(AccessibilitySettings.IsOn(key));
        Assert.Equal(0, PreferenceStore.Open(m_folder.PrefsPath).GetInt(key, 1));
    }

    [Fact]
    public void A_preference_file_that_cannot_be_written_keeps_the_choice_for_the_run_and_says_so()
    {
        var toggle = Toggle(AccessibilitySettings.ReducedMotionKey);
        // The write fails but the click must not: the setting holds in memory, and the failure is
        // reported as a warning, not as an error.
        AtomicFile.FaultInjector = _ => throw new IOException("disk full");
        try { toggle.m_pushButton!.InvokeOnClick(); }
        finally { AtomicFile.FaultInjector = null; }
        Assert.True(AccessibilitySettings.reducedMotion);
        Assert.Equal("Reduced motion: On", toggle.m_pushButton.text);
        Assert.Contains(m_folder.Warnings, w => w.Contains(AccessibilitySettings.ReducedMotionKey) && w.Contains("disk full"));
        // The file doesn't hold the new choice, so the setting lasts for this run alone.
        Assert.Equal(0, PreferenceStore.Open(m_folder.PrefsPath).GetInt(AccessibilitySettings.ReducedMotionKey, 0));
        Assert.Equal(0, m_game.errorsLogged);
    }

    [Fact]
    public void The_colour_blind_palette_recolours_the_waiting_figures_and_cannons_at_once_and_the_figures_made_later()
    {
        var theme = Level.CurrentTheme;
        var palette = ApplicationManager.assets.colorBlindPalette;
        // Checks the theme's own colours first, so the palette check below can't pass on figures
        // that had those colours already.
        AssertFigureColours(theme.playerCubeManColor, theme.enemyCubeManColor, ApplicationManager.assets.color2048);

        SwitchOn(AccessibilitySettings.ColorBlindPaletteKey);
        AssertFigureColours(palette.playerCubeManColor, palette.enemyCubeManColor, palette.color2048);
        var canons = new List<Canon>();
        World.Current.FindAll(canons);
        // One cannon per side is expected; the loop then tells them apart by m_isCanonPlayer.
        Assert.Equal(2, canons.Count);
        foreach (var canon in canons)
            Assert.Equal(canon.m_isCanonPlayer ? palette.playerCubeManColor : palette.enemyCubeManColor, canon.m_canonBox.materials[2].color);

        // a match: shots, merges and new figures in the waiting lines all take the palette
        m_game.host.AddInputSource(new MenuBot());
        MatchBot.Attach(m_game.host);
        Assert.True(m_game.RunUntil(() => GameManager.Instance!.gameState == GameState.InGame, 300));
        m_game.Run(900);
        AssertFigureColours(palette.playerCubeManColor, palette.enemyCubeManColor, palette.color2048);
        // the bar too shows a side in the palette's colours; which side is the one its last fixed step favoured,
        // and a merge later in the same frame turns it only at the next step
        Assert.Contains(Level.pusherMeshRenderer.material.color, new[] { palette.playerCubeManColor, palette.enemyCubeManColor });
    }

    /// <summary>
    /// Compares each figure under the level with its side's body colour and with the cube colour of
    /// its value.
    /// </summary>
    void AssertFigureColours(Color player, Color enemy, Color[] values)
    {
        var figures = new List<CubeMan>();
        Level.gameObject.GetComponentsInChildren(false, figures);
        // Without this check an empty list would skip the loop and pass.
        Assert.NotEmpty(figures);
        foreach (var f in figures)
        {
            Assert.Equal(f.isPlayerCharacter ? player : enemy, f.m_skinnedMeshRenderers[0].material.color);
            // Values beyond the end of the palette share its last colour: with 11 colours, indexes
            // 10, 11 and 12 all use entry 10.
            Assert.Equal(values[Math.Min(f.indexPower2048, values.Length - 1)], f.m_meshRenderer.material.color);
        }
    }

    [Fact]
    public void Large_labels_draw_the_numbers_twice_as_tall_and_legible_at_the_far_end_of_the_arena()
    {
        // Pixel heights depend on the window, so the size they are measured at is pinned first.
        Assert.Equal((540, 960), (Screen.width, Screen.height));
        float before = FarthestLabelPixels(out var far);
        // The farthest figure belongs to the enemy side, which makes it the worst case for
        // reading.
        Assert.False(far.isPlayerCharacter);

        SwitchOn(AccessibilitySettings.LargeValueLabelsKey);
        float after = FarthestLabelPixels(out _);
        // The small allowance covers rounding in the projection, so that an exact doubling still
        // passes.
        Assert.True(after >= 2f * before - 0.01f, $"{after:0.0} px against {before:0.0} px");
        Assert.True(after >= LegiblePixels, $"the farthest label is {after:0.0} px tall");

        // figures made later (the next ones in the waiting lines) are large too
        var made = (CubeMan)GameObject.Instantiate(ApplicationManager.assets.cubeManTemplate, Vector3.Zero, Quaternion.Identity, null).GetComponent<CubeMan>()!;
        made.InitCharacter(false, 2);
        // The expected size is counted from the authored constant, so a label doubled twice would
        // fail as well.
        Assert.Equal(2f * ArenaPalette.ValueLabelSize, made.m_CubeManLabels[0].characterSize);
    }

    /// <summary>The on-screen height of the label line of the figure farthest from the camera: the height in world units seen as a billboard.</summary>
    float FarthestLabelPixels(out CubeMan farthest)
    {
        var camera = Camera.main!;
        var figures = new List<CubeMan>();
        Level.gameObject.GetComponentsInChildren(false, figures);
        farthest = figures[0];
        float best = float.MinValue, pixels = 0f;
        foreach (var f in figures)
        {
            var label = f.m_CubeManLabels[0];
            var at = label.transform.position;
            // Depth is compared by its absolute value, so the result doesn't depend on which sign
            // the camera gives to points in front of it.
            float depth = camera.WorldToScreenPoint(at).Z;
            if (Math.Abs(depth) <= best) continue;
            best = Math.Abs(depth);
            farthest = f;
            // Half the label's height along the camera's up axis on either side of its centre
            // gives the full height once both ends are projected. A height of 1 unit is measured
            // from -0.5 to +0.5.
            var up = camera.transform.up * (label.characterSize * 0.5f);
            pixels = Math.Abs(camera.WorldToScreenPoint(at + up).Y - camera.WorldToScreenPoint(at - up).Y);
        }
        return pixels;
    }

    [Fact]
    public void Reduced_motion_stills_the_PLAY_pulse_at_once_and_drops_shakes_pulses_star_loops_and_confetti()
    {
        var menu = (MainPanel)m_ui.currentPanel!;
        var play = menu.m_startText;
        Assert.True(menu.isPulsing);
        // Shows that the text really fades over 90 frames before the switch; otherwise the steady
        // alpha of 1 afterwards would prove nothing.
        Assert.True(LowestAlpha(play, 90) < 0.95f);

        SwitchOn(AccessibilitySettings.ReducedMotionKey);
        Assert.False(menu.isPulsing);
        Assert.Equal(1f, LowestAlpha(play, 90));
        // No tween may be left on the text, as one would move its alpha again later.
        Assert.Equal(0, Tween.KillTweensOf(play));

        var money = m_ui.GetTopCanvas<MoneyTopCanvas>()!;
        money.ShakeCoinDisplay();
        m_game.Run(1);
        Assert.False(money.m_coinShakeTfm!.isShaking);
        var pulse = money.m_IconAutoScaleLoop!;
        // Starting the loop by hand checks that the component itself refuses to move, whoever
        // starts it. The scale is read after each of 40 frames so that a brief pulse isn't missed.
        pulse.StartLoop();
        for (int i = 0; i < 40; i++)
        {
            m_game.Run(1);
            Assert.Equal(Vector3.One, pulse.transform.localScale);
        }

        // Compares counts before and after, so effects that are already in the scene don't matter.
        int before = Confetti();
        FXManager.Instance!.PlayConffeti();
        m_game.Run(2);
        Assert.Equal(before, Confetti());

        var rating = World.Current.FindFirst<RatingPopup>(includeInactive: true)!;
        rating.gameObject.SetActive(true);
        m_game.Run(1);
        // The click leads to the rating page, where the star loop would run; the page must still
        // open, only without the animation.
        rating.yesLikeButton.InvokeOnClick();
        m_game.Run(30);
        Assert.True(rating.isOnRatePage);
        Assert.False(rating.isStarAnimationRunning);
    }

    [Fact]
    public void Reduced_motion_stops_a_button_s_idle_bounce_at_once_and_a_new_button_never_starts_one()
    {
        var canvas = m_ui.transform;
        var bouncing = BouncingButton(canvas, 0f);
        // The bounce has to be running before the switch, or stopping it would not be tested.
        m_game.Run(60);
        Assert.True(bouncing.isBounceRunning);

        AccessibilitySettings.Set(AccessibilitySettings.ReducedMotionKey, true);
        m_game.Run(1);
        Assert.False(bouncing.isBounceRunning);
        // Stopping in the middle of a bounce must also put the scale back to 1, or the button
        // would stay stretched.
        Assert.Equal(Vector3.One, bouncing.animationTransform.transform.localScale);

        // This button is made with the setting already on, which tests the start of the bounce and
        // not its interruption. Both buttons are watched, so the stopped one can't start again
        // unnoticed.
        var still = BouncingButton(canvas, 100f);
        for (int i = 0; i < 90; i++)
        {
            m_game.Run(1);
            Assert.False(still.isBounceRunning || bouncing.isBounceRunning);
            Assert.Equal(Vector3.One, still.animationTransform.transform.localScale);
        }
    }

    [Fact]
    public void Reduced_motion_holds_a_glowing_tint_still()
    {
        var image = new GameObject("Glow", m_ui.transform).AddComponent<Engine.UI.Image>();
        var glow = image.gameObject.AddComponent<AutoAnimateColor>();
        glow.img = image;
        glow.colors = new[] { new Color(1f, 1f, 1f, 0.3f), new Color(1f, 0.85f, 0.4f, 0.8f) };
        // The curve swings between 0 and 1 and back without end, so the tint would keep moving for
        // as long as the game runs.
        glow.curve = new Engine.Curves.AnimationCurve(new Engine.Curves.Keyframe(0f, 0f), new Engine.Curves.Keyframe(1f, 1f)) { postWrapMode = Engine.Curves.CurveWrapMode.PingPong };
        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++) { m_game.Run(1); seen.Add(image.color.a); }
        // More than 10 different alphas in 30 frames show that the tint is in motion before it is
        // held.
        Assert.True(seen.Count > 10);

        AccessibilitySettings.Set(AccessibilitySettings.ReducedMotionKey, true);
        for (int i = 0; i < 60; i++)
        {
            m_game.Run(1);
            // The held tint is the second colour, not the one reached at the moment of the switch,
            // and it must stay the same in each of the 60 frames.
            Assert.Equal(glow.colors[1], image.color);
        }
    }

    /// <summary>A button with the idle bounce, as the offline popup's video button has; the bounce starts as it is enabled.</summary>
    static CubeTug.Game.UI.Framework.PushButton BouncingButton(Transform parent, float y)
    {
        var button = UIKit.FlatButton("Bouncing", parent, "Go", UIKit.Green, UIKit.Center, new Vector2(0f, y), new Vector2(200f, 60f), 30);
        button.m_isBouncing = true;
        // The flag is set after the button was made, so it is switched off and on again to pass
        // through enabling with the flag in place.
        button.gameObject.SetActive(false);
        button.gameObject.SetActive(true);
        return button;
    }

    static int Confetti()
    {
        var effects = new List<ParticleEffect>();
        World.Current.FindAll(effects);
        // Effects are recognised by the start of their object's name, so renaming them would make
        // this count 0 and the confetti check pass without testing anything.
        return effects.Count(e => e.gameObject.name.StartsWith("ConfettiFx", StringComparison.Ordinal));
    }

    float LowestAlpha(Engine.UI.Text label, int frames)
    {
        // Starts from the current alpha, so the result covers the frame before the first step too.
        float low = label.color.a;
        for (int i = 0; i < frames; i++)
        {
            m_game.Run(1);
            low = Math.Min(low, label.color.a);
        }
        return low;
    }

    /// <summary>
    /// The frame counts fit 60 frames a second: half a second is 30 frames and a fifth is 12.
    /// </summary>
    [Theory]
    [InlineData(false, 30)]
    [InlineData(true, 12)]
    public void The_level_fade_lasts_its_authored_half_second_or_at_most_a_fifth_with_reduced_motion(bool reduced, int frames)
    {
        if (reduced) SwitchOn(AccessibilitySettings.ReducedMotionKey);
        bool done = false;
        FXManager.onFadeInFinishedAction += () => done = true;
        FXManager.Instance!.FadeIn();
        int taken = 0;
        // The limit of 100 frames ends the loop if the fade never reports its end; taken is then
        // 100 and the range check fails.
        while (!done && taken < 100) { m_game.Run(1); taken++; }
        // One frame less or two more are accepted, so 29 to 32 frames pass for the full fade and
        // 11 to 14 for the reduced one.
        Assert.InRange(taken, frames - 1, frames + 2);
    }
}
