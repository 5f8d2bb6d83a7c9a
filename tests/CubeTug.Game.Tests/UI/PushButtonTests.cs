/*
 * Drives a button in a headless scene with simulated pointer events and checks its scale, clicks,
 * sound, analytics event and haptics. The constructor builds the scene, runs one frame and records
 * the frame number of every click; each test then sets the pointer state and steps the frames
 * itself. World, services and haptics are static state, so the constructor prepares them before
 * building, and Dispose puts the services and haptics back for the next test.
 */
using System.Numerics;
using CubeTug.Engine.Audio;
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;
using CubeTug.Game.Services;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.Tests.UI;

public sealed class PushButtonTests : IDisposable
{
    /// <summary>
    /// 1/64 s has an exact binary form, so summed frame times carry no rounding error: 32 frames
    /// make exactly 0.5 s.
    /// </summary>
    readonly HeadlessPlatform m_platform = new() { FrameSeconds = 1f / 64f };
    readonly GameHost m_host;
    readonly FakeServices m_services = new();
    readonly PushButton m_button;
    readonly Vector2 m_center;
    readonly List<int> m_clickFrames = new();

    public PushButtonTests()
    {
        World.Reset();
        m_host = new GameHost(m_platform);
        GameServices.Current = m_services;
        Haptics.logRequests = false;
        Haptics.ClearPlayed();
        using (World.Current.Construct())
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            UISounds.Create();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var go = new GameObject("TestButton", canvas.transform);
            go.AddComponent<Image>().rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
            var visual = new GameObject("Visual", go.transform).AddComponent<RectTransform>();
            visual.Stretch();
            var veil = new GameObject("Veil", visual.transform);
            veil.SetActive(false);
            m_button = go.AddComponent<PushButton>();
            m_button.m_animationTransform = visual;
            m_button.m_blackVeil = veil;
            m_button.m_bounceOnClick = true;
        }
        m_host.RunFrame();
        // Read only after a frame has run; the tests aim every pointer event at this point.
        m_center = m_button.rectTransform.GetScreenRect().center;
        // Storing the frame number lets a test check both how many clicks came and when.
        m_button.onClick += () => m_clickFrames.Add(m_host.Frames);
    }

    public void Dispose()
    {
        GameServices.Reset();
        Haptics.logRequests = true;
        Haptics.ClearPlayed();
    }

    float Scale => m_button.animationTransform.transform.localScale.X;
    SilentAudioDevice Audio => m_platform.SilentAudio;

    void Frames(int n) { for (int i = 0; i < n; i++) m_host.RunFrame(); }

    [Fact]
    public void A_tap_squashes_then_springs_back_and_the_click_sounds_before_the_listeners_then_reports_and_buzzes()
    {
        var seen = new List<string>();
        // Runs in the middle of the click, so the counts it captures show what came before the
        // listeners and what is still to come.
        m_button.onClick += () => seen.Add($"sound {Audio.PlayCount}, events {m_services.designEvents.Count}, haptics {Haptics.playedCount}");

        m_platform.PointerDown(m_center.X, m_center.Y);
        // Eight frames are 0.125 s of holding, enough for the squash to reach 0.85.
        Frames(8);
        Assert.Equal(0.85f, Scale, 3);
        Assert.Empty(m_clickFrames);

        m_platform.PointerUp(m_center.X, m_center.Y);
        m_host.RunFrame();
        Assert.Single(m_clickFrames);
        // Five frames after the release (about 0.08 s) the scale is past 1; after 21 (about 0.33
        // s) it is back to 1.
        Frames(4);
        Assert.True(Scale > 1f, "the click overshoots");
        Frames(16);
        Assert.Equal(1f, Scale, 3);

        Assert.Equal(new[] { "sound 1, events 0, haptics 0" }, seen);
        Assert.Equal(new[] { ("TestButton", "clicked") }, m_services.designEvents);
        Assert.Equal(new[] { HapticType.Selection }, Haptics.Played);
        Assert.Equal("UIClick", Audio.LastClip);
    }

    [Fact]
    public void A_button_that_cannot_be_used_neither_squashes_nor_clicks_and_shows_its_veil()
    {
        m_button.isInteractable = false;
        Assert.True(m_button.m_blackVeil!.activeSelf);

        m_platform.PointerDown(m_center.X, m_center.Y);
        Frames(8);
        Assert.Equal(1f, Scale, 3);
        m_platform.PointerUp(m_center.X, m_center.Y);
        // About as long as the tap test gives its bounce to settle, so a late click or squash
        // would have time to show.
        Frames(20);

        Assert.Empty(m_clickFrames);
        Assert.Equal(1f, Scale, 3);
        m_button.isInteractable = true;
        Assert.False(m_button.m_blackVeil!.activeSelf);
    }

    [Fact]
    public void Holding_repeats_after_the_delay_then_at_the_frequency_and_the_release_adds_the_ordinary_click()
    {
        m_button.m_repeatOnHold = true;
        m_button.m_holdDelay = 0.5f;
        m_button.m_holdFrequency = 0.1f;
        // listeners see the number of the frame being stepped
        int pressFrame = m_host.Frames;

        m_platform.PointerDown(m_center.X, m_center.Y);
        Frames(50);
        m_platform.PointerUp(m_center.X, m_center.Y);
        m_host.RunFrame();

        // frames of 1/64 s: 0.5 s of holding is reached on the press frame's 32nd update; more than 0.1 s takes 7 more each time
        var expected = new List<int> { pressFrame + 31, pressFrame + 38, pressFrame + 45, m_host.Frames - 1 };
        // A fourth repeat would fall on pressFrame + 52, but the release is handled on pressFrame
        // + 50, so the last entry is the release's own click.
        Assert.Equal(expected, m_clickFrames);
        Assert.False(m_button.isHolding);
    }

    [Fact]
    public void InvokeOnClick_runs_the_listeners_alone_and_ResetOnClick_removes_them()
    {
        m_button.InvokeOnClick();
        Assert.Single(m_clickFrames);
        // Sound, event and haptic belong to the pointer click and not to the listeners, so a
        // direct call leaves all three at zero.
        Assert.Equal(0, Audio.PlayCount);
        Assert.Empty(m_services.designEvents);
        Assert.Equal(0, Haptics.playedCount);

        m_button.ResetOnClick();
        m_button.InvokeOnClick();
        // Still the one click from before: the constructor's listener was removed too.
        Assert.Single(m_clickFrames);
    }
}
