/*
 * Checks which graphic a screen point hits, and that the hit area agrees with the laid-out
 * rectangle. Each test builds a small canvas tree through the harness, then asks for screen
 * rectangles or raycasts at chosen points. Scaling tests vary the window size and pivot scale; the
 * others stack full-screen images so that order, flags and fade groups alone decide the result.
 * Points and rectangles are in pixels with y down, whereas anchors and offsets use canvas units
 * with y up.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.UI;

namespace CubeTug.Engine.Tests.UI;

public sealed class HitTestTests
{
    /// <summary>
    /// Used as both anchor and pivot, so the element's own corner is offset from the same corner of
    /// its parent.
    /// </summary>
    static readonly Vector2 TopRight = new(1f, 1f);

    // a 100 × 50 button hanging from the top-right corner, 20 in and 30 down, on a 540 × 960 reference
    [Theory]
    [InlineData(540, 960, 0f, 420f, 30f, 100f, 50f)]     // reference screen: one unit per pixel
    [InlineData(1080, 1920, 0f, 840f, 60f, 200f, 100f)]  // double size
    [InlineData(1080, 960, 1f, 960f, 30f, 100f, 50f)]    // wide window matching height: scale 1, more room across
    [InlineData(1080, 960, 0f, 840f, 60f, 200f, 100f)]   // wide window matching width: scale 2, corner still the corner
    [InlineData(1080, 480, 0.5f, 960f, 30f, 100f, 50f)]  // half-way in log space: ×2 and ×0.5 meet at 1
    public void Anchored_corner_element_lands_and_hits_where_the_scaled_layout_puts_it(int w, int h, float match, float x, float y, float rw, float rh)
    {
        var ui = new UIHarness(w, h, match);
        var button = UIHarness.Add<Image>("Button", ui.Root, TopRight, TopRight, new Vector2(-20f, -30f), new Vector2(100f, 50f));

        // At scale 2 on a 1080 wide window the left edge is 1080 - 2 × 20 - 2 × 100 = 840, and the
        // top is 2 × 30 = 60.
        var r = button.rectTransform.GetScreenRect();
        Assert.Equal(new Rect(x, y, rw, rh), r);
        // One pixel inside two opposite corners must hit, and one pixel outside must miss, which
        // ties the hit area to the rectangle from both sides.
        Assert.Same(button, UIHitTest.Raycast(new Vector2(x + 1f, y + 1f)));
        Assert.Same(button, UIHitTest.Raycast(new Vector2(x + rw - 1f, y + rh - 1f)));
        Assert.Null(UIHitTest.Raycast(new Vector2(x - 1f, y + 1f)));
        Assert.Null(UIHitTest.Raycast(new Vector2(x + 1f, y + rh + 1f)));
    }

    [Fact]
    public void Stretched_panel_follows_the_window_and_local_scale_shrinks_it_and_its_children_about_the_pivot()
    {
        var ui = new UIHarness(1080, 1920, 0f);
        var panel = UIHarness.AddFull<Image>("Panel", ui.Root);
        // The insets double to pixels: left 20, top 80, width 1080 - 20 - 60 = 1000, height 1920 -
        // 80 - 40 = 1800.
        panel.rectTransform.Stretch(left: 10f, bottom: 20f, right: 30f, top: 40f);
        var child = UIHarness.Add<Image>("Child", panel.transform, new Vector2(0f, 0f), new Vector2(0f, 0f), Vector2.Zero, new Vector2(100f, 100f));

        Assert.Equal(new Rect(20f, 80f, 1000f, 1800f), panel.rectTransform.GetScreenRect());
        // The child sits in the panel's bottom left corner, which is at y 80 + 1800 = 1880, so its
        // top is 1880 - 200 = 1680.
        Assert.Equal(new Rect(20f, 1680f, 200f, 200f), child.rectTransform.GetScreenRect());

        // half scale about the panel's centre (520, 980): the child's corner moves toward it
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        // Half of 1000 × 1800 around (520, 980) starts at 520 - 250 = 270 and 980 - 450 = 530.
        Assert.Equal(new Rect(270f, 530f, 500f, 900f), panel.rectTransform.GetScreenRect());
        Assert.Equal(new Rect(270f, 1330f, 100f, 100f), child.rectTransform.GetScreenRect());
        Assert.Same(child, UIHitTest.Raycast(new Vector2(300f, 1400f)));
        // This point lay inside the child before the scaling and now lies outside both rectangles.
        Assert.Null(UIHitTest.Raycast(new Vector2(100f, 1800f)));
    }

    [Fact]
    public void Topmost_target_follows_sibling_order_children_canvas_order_and_skips_what_cannot_be_hit()
    {
        var ui = new UIHarness();
        // The centre of the window, covered by every image below, so position does not influence
        // which one is hit.
        var p = new Vector2(270f, 480f);
        var back = UIHarness.AddFull<Image>("Back", ui.Root);
        var front = UIHarness.AddFull<Image>("Front", ui.Root);
        Assert.Same(front, UIHitTest.Raycast(p));

        front.transform.SetAsFirstSibling();
        Assert.Same(back, UIHitTest.Raycast(p));

        var child = UIHarness.AddFull<Image>("Child", front.transform);
        // Moving the parent carries its child along, and a child lies over its own parent.
        front.transform.SetAsLastSibling();
        Assert.Same(child, UIHitTest.Raycast(p));

        child.raycastTarget = false;
        Assert.Same(front, UIHitTest.Raycast(p));

        front.color = new Math.Color(1f, 1f, 1f, 0f); // invisible still catches the pointer
        Assert.Same(front, UIHitTest.Raycast(p));

        front.gameObject.SetActive(false);
        Assert.Same(back, UIHitTest.Raycast(p));
        // Switched on again so that the disabled component is the one reason for the next miss.
        front.gameObject.SetActive(true);
        front.enabled = false;
        Assert.Same(back, UIHitTest.Raycast(p));

        // a canvas made earlier but sorted higher lies over everything of the first one
        var overlayCanvas = new GameObject("Overlay").AddComponent<Canvas>();
        overlayCanvas.sortingOrder = 10;
        var overlay = UIHarness.AddFull<Image>("OverlayImage", overlayCanvas.transform);
        var third = new GameObject("Third").AddComponent<Canvas>();
        UIHarness.AddFull<Image>("ThirdImage", third.transform);
        Assert.Same(overlay, UIHitTest.Raycast(p));
        overlayCanvas.sortingOrder = -1;
        // Third and the harness canvas keep the same default order, and between equals the later
        // canvas is on top.
        Assert.Equal("ThirdImage", UIHitTest.Raycast(p)!.name);
        // Two ways to take a canvas out of the test: disabling its component and deactivating its
        // object.
        overlayCanvas.enabled = false;
        third.gameObject.SetActive(false);
        Assert.Same(back, UIHitTest.Raycast(p));
    }

    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(false, 1f, false)]  // does not block: the pointer goes through
    [InlineData(true, 0f, false)]   // fully faded out: neither drawn nor hit
    [InlineData(true, 0.01f, true)]
    public void Fade_group_decides_whether_its_subtree_catches_the_pointer(bool blocks, float alpha, bool popupHit)
    {
        var ui = new UIHarness();
        var under = UIHarness.AddFull<Image>("Under", ui.Root);
        var popup = new GameObject("Popup", ui.Root);
        var group = popup.AddComponent<FadeGroup>();
        group.blocksRaycasts = blocks;
        group.alpha = alpha;
        var panel = UIHarness.AddFull<Image>("Panel", popup.transform);

        var hit = UIHitTest.Raycast(new Vector2(100f, 100f));
        // When the popup lets the pointer through, the ray goes on to the image beneath instead of
        // returning nothing. An alpha of 0.01 still catches it.
        Assert.Same(popupHit ? panel : under, hit);
    }
}
