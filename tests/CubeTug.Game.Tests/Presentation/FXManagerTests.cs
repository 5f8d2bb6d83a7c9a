/*
 * Drives FXManager in a headless world: the screen fades, the coin bursts, the confetti and the
 * foam splashes. The constructor builds a canvas with a cover image, a coin effect and a manager
 * wired to them, and the tests then call the manager and step frames by hand with RunFrame.
 * Finished effects are parked in the world's pool, so several tests play an effect twice and look
 * for the same object. The fade callbacks are static and outlive a test, so they are cleared both
 * before and after each one.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.UI;
using CubeTug.Game.Content;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Tests.Presentation;

public sealed class FXManagerTests : IDisposable
{
    static readonly Color Covered = new(0f, 0f, 0f, 1f);

    readonly GameHost m_host;
    readonly FXManager m_fx;
    readonly Image m_cover;
    readonly ParticleEffect m_money;

    public FXManagerTests()
    {
        World.Reset();
        m_host = new GameHost(new HeadlessPlatform());
        FXManager.ClearCallbacks();
        // The manager's fields are filled in before this scope closes. The first test finds the
        // cover already hidden without running a frame, so the manager's set-up has to see these
        // references.
        using (World.Current.Construct())
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            m_cover = new GameObject("Cover", canvas.transform).AddComponent<Image>();
            m_money = new GameObject("Money").AddComponent<ParticleEffect>();
            m_fx = new GameObject("FX").AddComponent<FXManager>();
            m_fx.m_fadeImg = m_cover;
            // Clear first, covered second: a fade in ends on the second colour and a fade out on
            // the first.
            m_fx.m_fadeColors = new[] { new Color(0f, 0f, 0f, 0f), Covered };
            m_fx.m_moneyPS = m_money;
            m_fx.m_confettiPSTemplate = FxTemplates.Confetti();
            m_fx.m_foamFx = FxTemplates.Foam();
        }
    }

    public void Dispose()
    {
        m_host.Shutdown();
        FXManager.ClearCallbacks();
    }

    // a fade takes 0.5 s without the configuration; a little more covers its first-step wait
    void RunFade() { for (int i = 0; i < 40; i++) m_host.RunFrame(); }

    [Fact]
    public void The_cover_starts_hidden_and_clear_and_a_second_manager_removes_itself()
    {
        Assert.Same(m_fx, FXManager.Instance);
        Assert.False(m_cover.gameObject.activeSelf);
        Assert.Equal(0f, m_cover.color.a);

        FXManager second;
        using (World.Current.Construct())
        {
            second = new GameObject("FX2").AddComponent<FXManager>();
            // The second manager gets a cover of its own, so nothing it does while starting can
            // touch the image the first one fades.
            second.m_fadeImg = new GameObject("Cover2").AddComponent<Image>();
        }
        // The duplicate is checked only after a frame has run, and Instance must still be the
        // first manager once it is gone.
        m_host.RunFrame();
        Assert.False(second.IsAlive);
        Assert.Same(m_fx, FXManager.Instance);
    }

    [Fact]
    public void Fade_in_continuations_run_once_in_order()
    {
        var calls = new List<string>();
        FXManager.onFadeInFinishedAction += () => calls.Add("first");
        FXManager.onFadeInFinishedAction += () => calls.Add("second");

        m_fx.FadeIn();
        Assert.True(m_cover.gameObject.activeSelf);
        RunFade();
        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.Equal(Covered, m_cover.color);

        // The cover is cleared and faded in again with no new subscription. The list stays at two
        // entries, so a continuation is dropped once it has run and has to be added anew for each
        // fade in.
        m_fx.FadeOut();
        RunFade();
        m_fx.FadeIn();
        RunFade();
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void A_fade_out_listener_runs_after_every_fade_out_and_the_cover_hides()
    {
        int runs = 0;
        // A named local function, so the same delegate can be unsubscribed at the end. Unlike the
        // fade in continuations it stays subscribed, and the count goes up with each round.
        void OnOut() => runs++;
        FXManager.onFadeOutFinishedAction += OnOut;
        for (int i = 1; i <= 2; i++)
        {
            m_fx.FadeIn();
            RunFade();
            m_fx.FadeOut();
            RunFade();
            Assert.Equal(i, runs);
            Assert.False(m_cover.gameObject.activeSelf);
            Assert.Equal(0f, m_cover.color.a);
        }
        FXManager.onFadeOutFinishedAction -= OnOut;
    }

    [Fact]
    public void Coins_burst_in_waves_and_a_rewarded_collection_keeps_its_bursts()
    {
        m_fx.PlayMoney(false);
        Assert.Equal(new[] { new ParticleBurst(0f, 10, 8, 0.05f) }, m_money.bursts);
        Assert.True(m_money.isPlaying);
        m_fx.PlayMoney(true);
        // The rewarded call replaces the burst list rather than adding to it: the entry with 10 is
        // gone, and two entries with 20 stand in its place.
        Assert.Equal(new[] { new ParticleBurst(0f, 20, 8, 0.05f), new ParticleBurst(0.25f, 20, 8, 0.05f) }, m_money.bursts);
    }

    [Fact]
    public void Confetti_follows_the_main_camera()
    {
        // The confetti is looked up under this object after the call, so the camera has to exist
        // and carry the main camera tag before PlayConffeti runs.
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 20f, -30f);
        m_fx.PlayConffeti();
        var confetti = camera.transform.Find("ConfettiFx");
        Assert.NotNull(confetti);
        // The offset is local to the camera, so it stays (0, 5, 12) although the camera stands at
        // (0, 20, -30).
        Assert.Equal(new Vector3(0f, 5f, 12f), confetti!.localPosition);

        // gone once its particles are, and the next win's confetti is the same object playing again
        for (int i = 0; i < 300; i++) m_host.RunFrame();
        Assert.False(confetti.gameObject.activeInHierarchy);
        Assert.Null(camera.transform.Find("ConfettiFx"));
        m_fx.PlayConffeti();
        Assert.Same(confetti, camera.transform.Find("ConfettiFx"));
        m_host.RunFrame();
        // One frame after the replay the count is exactly one full burst, so the reused effect
        // started from empty.
        Assert.Equal(90, confetti.gameObject.GetComponent<ParticleEffect>()!.particleCount);
    }

    [Fact]
    public void Foam_is_placed_and_gone_after_two_seconds()
    {
        m_fx.PlayFoamFx(new Vector3(3f, -1f, 21f));
        var foam = GameObject.Find("FoamFx")!;
        Assert.Equal(new Vector3(3f, -1f, 21f), foam.transform.position);
        // The 110 and 130 frames lie either side of two seconds, which is 120 frames at sixty a
        // second.
        for (int i = 0; i < 110; i++) m_host.RunFrame();
        Assert.True(foam.activeInHierarchy);
        for (int i = 0; i < 20; i++) m_host.RunFrame();
        Assert.False(foam.activeInHierarchy);

        // the next splash reuses the parked one and plays its burst again, at its own place
        m_fx.PlayFoamFx(new Vector3(-2f, -1f, -21f));
        Assert.True(foam.activeInHierarchy);
        Assert.Equal(new Vector3(-2f, -1f, -21f), foam.transform.position);
        m_host.RunFrame();
        Assert.Equal(30, foam.GetComponent<ParticleEffect>()!.particleCount);
    }

    [Fact]
    public void Finished_splashes_past_the_parking_cap_are_destroyed()
    {
        // No frame runs between these calls, so no splash has finished and none can be reused:
        // each call has to make a new object.
        for (int i = 0; i < FXManager.MaxParkedFoam + 3; i++) m_fx.PlayFoamFx(new Vector3(i, -1f, 21f));
        var splashes = new List<GameObject>();
        // splashes play under the manager, not under the level they splash in
        for (int i = 0; i < m_fx.transform.childCount; i++)
            if (m_fx.transform.GetChild(i).gameObject is { name: "FoamFx" } splash) splashes.Add(splash);
        Assert.Equal(FXManager.MaxParkedFoam + 3, splashes.Count);
        for (int i = 0; i < 130; i++) m_host.RunFrame();
        Assert.Equal(FXManager.MaxParkedFoam, World.Current.Pool.ParkedCount(m_fx.foamTemplate));
        // All splashes have ended by now. The pool keeps MaxParkedFoam of them under their
        // template, and the three beyond that are destroyed rather than left inactive.
        Assert.Equal(3, splashes.Count(s => !s.IsAlive));
    }
}
