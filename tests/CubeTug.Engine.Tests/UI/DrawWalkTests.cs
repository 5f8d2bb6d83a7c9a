/*
 * Checks what the UI renderer collects from the world and how a slider turns values and pointer
 * positions into a fill. The first test builds two canvases of mixed graphics, collects them into
 * a flat list and compares order, pixel rectangles, colours and texture coordinates, then repeats
 * the walk to show that it allocates nothing. The second drives a slider from code and by taps
 * through the harness. Expected rectangles are in screen pixels with y down, while layout values
 * are in canvas units with y up.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.UI;

namespace CubeTug.Engine.Tests.UI;

public sealed class DrawWalkTests
{
    [Fact]
    public void Items_come_in_draw_order_with_pixels_faded_alpha_and_pixel_font_sizes()
    {
        // Width alone decides the scale here: 1080 against the 540 reference gives two pixels per
        // canvas unit.
        var ui = new UIHarness(1080, 1920, 0f);
        var top = new GameObject("Top").AddComponent<Canvas>();
        // The higher sorting order puts Veil last in the list although it is created before the
        // other graphics.
        top.sortingOrder = 5;
        var veil = UIHarness.AddFull<Image>("Veil", top.transform);
        var back = UIHarness.AddFull<RawImage>("Back", ui.Root);
        back.texture = "sky";
        back.uvRect = new Rect(0.25f, 0f, 1f, 1f);
        var group = new GameObject("Popup", ui.Root).AddComponent<FadeGroup>();
        group.alpha = 0.5f;
        var panel = UIHarness.Add<Image>("Panel", group.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        panel.color = new Color(1f, 0f, 0f, 0.8f);
        panel.cornerRadius = 12f;
        var label = UIHarness.AddFull<Text>("Label", panel.transform);
        label.text = "Level 3";
        label.fontSize = 30;
        label.alignment = TextAlignment.MiddleCenter;
        var hidden = UIHarness.AddFull<Image>("Hidden", ui.Root);
        hidden.gameObject.SetActive(false);
        var fill = UIHarness.Add<Image>("Fill", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 10f));
        fill.type = ImageType.Filled;
        fill.fillAmount = 0.25f;
        var empty = UIHarness.AddFull<Text>("Empty", ui.Root);

        var items = new List<UIDrawItem>();
        UIRenderer.Collect(ui.Host.World, items);

        // Hidden is missing because its object is inactive, and Empty because it has no text to
        // draw.
        Assert.Equal(new[] { "Back", "Panel", "Label", "Fill", "Veil" }, items.ConvertAll(i => i.source.name));
        Assert.Equal(UIDrawKind.RawImage, items[0].kind);
        Assert.Equal("sky", items[0].textureName);
        Assert.Equal(new Rect(0.25f, 0f, 1f, 1f), items[0].uv);
        // The 200 × 100 panel is 400 × 200 px and centred: (1080 - 400) / 2 = 340 and (1920 - 200)
        // / 2 = 860.
        Assert.Equal(new Rect(340f, 860f, 400f, 200f), items[1].rect);
        // Its own alpha of 0.8 times the group's 0.5.
        Assert.Equal(0.4f, items[1].color.a, 5);
        Assert.Equal(24f, items[1].cornerRadius);
        Assert.Equal(UIDrawKind.Text, items[2].kind);
        Assert.Equal(60f, items[2].fontSize);
        Assert.Equal("Level 3", items[2].text);
        Assert.Equal(TextAlignment.MiddleCenter, items[2].alignment);
        // The full bar would be 200 × 20 px in the bottom left corner. A quarter fill cuts the
        // width to 50 and the texture range to 0.25 alike, so the picture is cropped, not
        // squeezed.
        Assert.Equal(new Rect(0f, 1900f, 50f, 20f), items[3].rect);
        Assert.Equal(new Rect(0f, 0f, 0.25f, 1f), items[3].uv);

        // steady state: the same walk and hit test again allocate nothing
        UIRenderer.Collect(ui.Host.World, items);
        UIHitTest.Raycast(new Vector2(500f, 900f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        UIRenderer.Collect(ui.Host.World, items);
        UIHitTest.Raycast(new Vector2(500f, 900f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Slider_clamps_its_value_moves_its_fill_and_only_tracks_the_pointer_when_interactable()
    {
        var ui = new UIHarness();
        var background = UIHarness.Add<Image>("Slider", ui.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 20f));
        var slider = background.gameObject.AddComponent<Slider>();
        var fill = UIHarness.AddFull<Image>("Fill", background.transform);
        slider.fillRect = fill.rectTransform;
        var changes = new List<float>();
        slider.onValueChanged += changes.Add;

        slider.value = 0.25f;
        slider.value = 0.25f;
        slider.value = 7f;
        // Setting 0.25 again raises nothing, and 7 is clamped to 1 before listeners hear of it.
        Assert.Equal(new[] { 0.25f, 1f }, changes);
        Assert.Equal(new Vector2(1f, 1f), fill.rectTransform.anchorMax);

        slider.value = 0.5f;
        // The 400 wide track is centred on 540 × 960, so it starts at x 70; half of it is 200 px.
        Assert.Equal(new Rect(70f, 470f, 200f, 20f), fill.rectTransform.GetScreenRect());

        slider.interactable = false;
        ui.Tap(370f, 480f);
        Assert.Equal(0.5f, slider.value);
        slider.interactable = true;
        ui.Tap(370f, 480f);  // three quarters along the 70..470 track
        Assert.Equal(0.75f, slider.value, 4);
    }
}
