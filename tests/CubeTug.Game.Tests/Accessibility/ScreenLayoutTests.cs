/*
 * Checks positions and textures in the list of items the UI would draw, using a real game brought
 * to its ready menu by the constructor. Tests open the match or a popup, run frames so it can
 * settle, then collect the draw items and look them up by object name. The waiting figures are
 * projected through the camera to compare them with screen rectangles. The last test reads the
 * generated star pixels directly and needs nothing from the running game.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Raylib;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Accessibility;

/// <summary>Where the aiming hint and the two names sit, and the stars of the win and rating popups, as drawn.</summary>
public sealed class ScreenLayoutTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    readonly GameTestHost m_game;
    readonly MainSceneUIManager m_ui;
    /// <summary>
    /// A buffer reused by each Collect call, which is expected to replace its contents: Drawn
    /// collects repeatedly and still demands a single match.
    /// </summary>
    readonly List<UIDrawItem> m_items = new();

    public ScreenLayoutTests()
    {
        DisplaySettings.ResetState();
        m_game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        m_game.RunToMainScene();
        m_ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        Assert.True(m_game.RunUntil(() => m_ui.currentPanel is MainPanel { isReady: true }));
    }

    public void Dispose()
    {
        // The host goes before the folder it was built on. The static display settings are reset
        // here as well as in the constructor, so nothing carries over to other tests.
        m_game.Dispose();
        DisplaySettings.ResetState();
        m_folder.Dispose();
    }

    UIDrawItem Drawn(string name, string? parent = null)
    {
        UIRenderer.Collect(World.Current, m_items);
        // Single throws when no item or several match, so a missing label fails here. The parent
        // name narrows down names used more than once, such as "Back".
        return m_items.Single(i => i.source.gameObject.name == name && (parent is null || i.source.transform.parent?.gameObject.name == parent));
    }

    void StartMatch()
    {
        m_ui.OpenPanel<GamePanel>(true, false);
        GameManager.Instance!.StartGame();
        m_game.Run(30);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_aiming_hint_lies_clear_of_the_waiting_figures(bool inMatch)
    {
        if (!inMatch)
        {
            // the hint belongs to the match: the menu shows none
            UIRenderer.Collect(World.Current, m_items);
            Assert.DoesNotContain(m_items, i => i.source.gameObject.name == "Hint");
            return;
        }
        StartMatch();
        var bar = Drawn("Back", "BottomContainer").rect;
        var hint = Drawn("Hint").rect;
        Assert.Equal("Drag to aim, release to shoot", Drawn("Hint").text);
        var camera = Camera.main!;
        var level = GameManager.Instance!.currentLevel!;
        Assert.NotEmpty(level.listWaitingPlayerCubeMan);
        foreach (var figure in level.listWaitingPlayerCubeMan)
        {
            var body = figure.m_cubeBody.position;
            // Samples five heights on the body: -0.7, -0.35, 0, 0.35 and 0.7. The limit of 0.71
            // keeps rounding from dropping the last.
            for (float dy = -0.7f; dy <= 0.71f; dy += 0.35f)
            {
                var p = camera.WorldToScreenPoint(body + new Vector3(0f, dy, 0f));
                var at = new Vector2(p.X, p.Y);
                Assert.False(Inside(bar, at) || Inside(hint, at), $"the hint covers a waiting figure at {at}");
            }
        }
    }

    static bool Inside(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;

    [Fact]
    public void YOU_and_the_opponent_sit_symmetrically_about_VS()
    {
        StartMatch();
        var you = Drawn("You");
        var versus = Drawn("Versus");
        var them = Drawn("OpponentName");
        Assert.False(string.IsNullOrEmpty(them.text));
        foreach (var label in new[] { you, versus, them }) Assert.Equal(TextAlignment.MiddleCenter, label.alignment);
        // Equal gaps between centres put VS in the middle; the comparisons here are to one decimal
        // place of a pixel.
        Assert.Equal(versus.rect.center.X - you.rect.center.X, them.rect.center.X - versus.rect.center.X, 1);
        Assert.Equal(versus.rect.center.Y, you.rect.center.Y, 1);
        Assert.Equal(versus.rect.center.Y, them.rect.center.Y, 1);
        Assert.Equal(you.rect.width, them.rect.width, 1);
        // Neighbouring labels may overlap by up to half a pixel.
        Assert.True(you.rect.xMax <= versus.rect.xMin + 0.5f && versus.rect.xMax <= them.rect.xMin + 0.5f);
    }

    [Theory]
    [InlineData(nameof(WinPopup), "Medal", 3)]
    [InlineData(nameof(RatingPopup), "Star", 5)]
    public void The_medals_and_rating_stars_are_drawn_as_stars(string popupName, string prefix, int count)
    {
        var popups = new List<Behaviour>();
        // Inactive objects are included so that a popup not yet shown can be found and then
        // activated.
        World.Current.FindAll(popups, includeInactive: true);
        var popup = popups.Single(p => p.GetType().Name == popupName);
        popup.gameObject.SetActive(true);
        m_game.Run(2);
        // The rating popup's stars are looked for only after its yes button has been clicked.
        if (popup is RatingPopup rating) rating.yesLikeButton.InvokeOnClick();
        m_game.Run(60);
        UIRenderer.Collect(World.Current, m_items);
        // The name must be the prefix plus exactly one character: "Star1" counts, "Star10" and
        // "Stars12" do not.
        var stars = m_items.Where(i => i.source.gameObject.name.StartsWith(prefix, StringComparison.Ordinal) && i.source.gameObject.name.Length == prefix.Length + 1 && i.kind != UIDrawKind.Text).ToList();
        Assert.Equal(count, stars.Count);
        foreach (var star in stars)
        {
            Assert.Equal(StarTexture.Name, star.textureName);
            Assert.Equal(star.rect.width, star.rect.height, 1);
        }
    }

    [Fact]
    public void The_star_texture_has_five_points_and_is_no_disc()
    {
        const int size = 96;
        var pixels = StarTexture.Pixels(size);
        // Pixels are stored row by row, four bytes each with alpha last. At size 96 the centre
        // (48, 48) reads byte (48 * 96 + 48) * 4 + 3 = 18627.
        byte Alpha(double x, double y) => pixels[((int)y * size + (int)x) * 4 + 3];
        double c = size / 2.0;
        Assert.Equal(255, Alpha(c, c));
        Assert.Equal(0, Alpha(1, 1));
        Assert.Equal(0, Alpha(size - 2, size - 2));
        // round a circle through the points: five on, five off, so a disc would fail
        int changes = 0;
        bool last = Alpha(c, c - size * 0.38) > 127;
        Assert.True(last, "the top point is missing");
        for (int k = 1; k <= 360; k++)
        {
            double a = k * Math.PI / 180.0;
            // Degree 0 is the top and 90 the right, because Y grows downwards. The radius is 0.38
            // * 96, about 36.5 pixels.
            bool on = Alpha(c + size * 0.38 * Math.Sin(a), c - size * 0.38 * Math.Cos(a)) > 127;
            if (on != last) changes++;
            last = on;
        }
        // Each point is entered and left once, giving 5 * 2 changes. Degree 360 returns to the
        // start, so the circle is closed; a disc would give 0.
        Assert.Equal(10, changes);
    }
}
