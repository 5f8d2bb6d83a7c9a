using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Accessibility;

/// <summary>
/// The WCAG contrast of every label on the screens of the real game against what is drawn behind
/// it, taken from the UI draw walk: the images under the label's centre, blended in draw order
/// over the 3D scene. The scene behind can be anything, so it is taken as white and as black and
/// the worse of the two counts. A label that something mostly opaque is drawn over (a popup's
/// dimmer, a disabled button's veil) or under a layer that takes every touch is not being read
/// and is left out. Labels are checked once their screen's fades have settled.
/// </summary>
public sealed class TextContrastTests : IDisposable
{
    const double Normal = 4.5, Large = 3.0;

    readonly TestDataFolder m_folder = new();
    readonly GameTestHost m_game;
    readonly MainSceneUIManager m_ui;
    readonly List<UIDrawItem> m_items = new();
    readonly Dictionary<string, (double ratio, double need)> m_failures = new();
    int m_labelsChecked;

    public TextContrastTests()
    {
        DisplaySettings.ResetState();
        m_game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        m_game.RunToMainScene();
        m_ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        Assert.True(m_game.RunUntil(() => m_ui.currentPanel is MainPanel { isReady: true }));
    }

    public void Dispose()
    {
        m_game.Dispose();
        DisplaySettings.ResetState();
        m_folder.Dispose();
    }

    /// <summary>The lowest contrast of each label over <paramref name="frames"/> frames, so pulses are seen at their low point.</summary>
    void CheckFrames(string screen, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            m_game.Run(1);
            Check(screen);
        }
    }

    void Check(string screen)
    {
        UIRenderer.Collect(World.Current, m_items);
        for (int k = 0; k < m_items.Count; k++)
        {
            var item = m_items[k];
            if (item.kind != UIDrawKind.Text || string.IsNullOrWhiteSpace(item.text)) continue;
            // the developer's debug card is not part of the game's screens
            if (item.source.transform.root.gameObject.name == "DebugKeysCanvas") continue;
            var at = item.rect.center;
            if (CoveredLater(k, at)) continue;
            double worst = Math.Min(ContrastOver(k, at, Color.White), ContrastOver(k, at, Color.Black));
            double need = Wcag.IsLarge(item.fontSize, item.bold) ? Large : Normal;
            m_labelsChecked++;
            string label = screen + ": \"" + item.text + "\" (" + item.source.gameObject.name + ")";
            if (worst < need && (!m_failures.TryGetValue(label, out var seen) || worst < seen.ratio)) m_failures[label] = (worst, need);
        }
    }

    bool CoveredLater(int k, Vector2 at)
    {
        for (int j = k + 1; j < m_items.Count; j++)
        {
            var over = m_items[j];
            if (over.kind == UIDrawKind.Text || !Contains(over.rect, at)) continue;
            // mostly hidden, or under a layer that takes every touch (a modal dimmer)
            if (over.color.a >= 0.5f || over.source.raycastTarget) return true;
        }
        return false;
    }

    double ContrastOver(int k, Vector2 at, Color scene)
    {
        var back = scene;
        for (int j = 0; j < k; j++)
        {
            var under = m_items[j];
            if (under.kind == UIDrawKind.Text || !Contains(under.rect, at)) continue;
            back = Wcag.Over(under.color, back);
        }
        var text = Wcag.Over(m_items[k].color, back);
        return Wcag.Contrast(text, back);
    }

    static bool Contains(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;

    void AssertReadable()
    {
        Assert.True(m_labelsChecked > 0);
        Assert.True(m_failures.Count == 0, string.Join("\n", m_failures.Select(f => $"{f.Key}: {f.Value.ratio:0.00}:1, needs {f.Value.need}:1")));
    }

    [Fact]
    public void The_menu_and_the_settings_card_read_with_the_PLAY_label_at_the_low_point_of_its_pulse()
    {
        var play = ((MainPanel)m_ui.currentPanel!).m_startText;
        float low = 1f;
        for (int i = 0; i < 130; i++)
        {
            m_game.Run(1);
            low = Math.Min(low, play.color.a);
            Check("menu");
        }
        Assert.Equal(MainPanel.PulseLowAlpha, low, 2);
        var options = m_ui.GetTopCanvas<OptionsTopCanvas>()!;
        options.SetSettingsOpen(true);
        CheckFrames("settings", 2);
        // every toggle in both states
        var toggles = new List<PushButton>();
        options.m_settingsCard!.GetComponentsInChildren(false, toggles);
        foreach (var t in toggles)
        {
            t.InvokeOnClick();
            CheckFrames("settings", 1);
            t.InvokeOnClick();
        }
        AssertReadable();
    }

    [Fact]
    public void The_match_panel_reads_during_a_match()
    {
        m_ui.OpenPanel<GamePanel>(true, false);
        GameManager.Instance!.StartGame();
        // the tutorial hint fades in over its first half second
        m_game.Run(40);
        CheckFrames("match", 60);
        AssertReadable();
    }

    public static TheoryData<string> Popups() => new()
    {
        nameof(WinPopup), nameof(LosePopup), nameof(LeaveGamePopup), nameof(RatingPopup),
        nameof(OfflineEarningPopup), nameof(OfflineEarningNotificationPopup), nameof(NetworkAlertPopup), nameof(GDPRPopup),
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void Each_popup_reads(string name)
    {
        var popups = new List<Behaviour>();
        World.Current.FindAll(popups, includeInactive: true);
        var popup = popups.Single(p => p.GetType().Name == name);
        popup.gameObject.SetActive(true);
        m_game.Run(40);
        CheckFrames(name, 30);
        if (popup is RatingPopup rating)
        {
            rating.yesLikeButton.InvokeOnClick();
            m_game.Run(40);
            CheckFrames(name + " (rate)", 30);
        }
        AssertReadable();
    }
}
