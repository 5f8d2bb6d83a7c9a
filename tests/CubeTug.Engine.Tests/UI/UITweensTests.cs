/*
 * Checks the tween shortcuts on UI components in a running host, where frames advance the tweens.
 * One test moves, fades and tints several components together; the other destroys an object in the
 * middle of its tween.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Tweens;
using CubeTug.Engine.UI;

namespace CubeTug.Engine.Tests.UI;

public sealed class UITweensTests
{
    [Fact]
    public void Ui_tweens_reach_their_ends_and_leave_the_other_parts_alone()
    {
        var ui = new UIHarness();
        var image = UIHarness.AddFull<Image>("Image", ui.Root);
        image.color = new Color(1f, 0f, 0f, 1f);
        var label = UIHarness.AddFull<Text>("Label", ui.Root);
        var group = new GameObject("Group", ui.Root).AddComponent<FadeGroup>();
        var rt = image.rectTransform;
        // The x of 5 must survive, because the move below concerns y alone.
        rt.anchoredPosition = new Vector2(5f, 200f);

        rt.AnchorMoveY(0f, 0.5f);
        image.Fade(0f, 0.5f);
        label.Tint(new Color(0f, 0f, 1f, 0.5f), 0.5f);
        group.Fade(0.25f, 0.5f);
        ui.Host.RunFrame();
        // The shortcuts register the component itself as the target, which is what makes it
        // findable here.
        Assert.True(Tween.IsTweening(rt) && Tween.IsTweening(image) && Tween.IsTweening(label) && Tween.IsTweening(group));
        // Enough frames to outlast the 0.5 s tweens, so the exact end values can be compared.
        for (int i = 0; i < 40; i++) ui.Host.RunFrame();

        Assert.Equal(new Vector2(5f, 0f), rt.anchoredPosition);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), image.color);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), label.color);
        Assert.Equal(0.25f, group.alpha);
    }

    [Fact]
    public void Destroying_the_object_stops_its_tween_quietly()
    {
        var ui = new UIHarness();
        var image = UIHarness.AddFull<Image>("Image", ui.Root);
        bool completed = false;
        image.rectTransform.AnchorMoveX(100f, 0.5f).OnComplete(() => completed = true);
        ui.Host.RunFrame();
        GameObject.Destroy(image.gameObject);
        // The counter is shared, so the check compares it with this baseline instead of 0.
        int errors = Diagnostics.Log.ErrorCount;
        for (int i = 0; i < 40; i++) ui.Host.RunFrame();
        Assert.False(completed);
        Assert.Equal(errors, Diagnostics.Log.ErrorCount);
    }
}
