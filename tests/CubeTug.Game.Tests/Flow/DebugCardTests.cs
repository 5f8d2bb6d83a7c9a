/*
 * Runs the whole game in a test host, once with the debug flag and once without. The card is
 * looked for both among the drawn UI items, by its "?" text, and as a HideUI component in the
 * world, while the outline key has to work in both runs.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.UI;
using CubeTug.Game.Presentation;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Flow;

public sealed class DebugCardTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    static bool CardButtonDrawn()
    {
        var items = new List<UIDrawItem>();
        UIRenderer.Collect(World.Current, items);
        foreach (var item in items)
            if (item.text == "?") return true;
        return false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_card_is_drawn_only_when_asked_for_and_the_debug_keys_work_either_way(bool debug)
    {
        using var game = new GameTestHost(m_folder, debug: debug);
        game.RunToMainScene();
        game.Run(10);
        Assert.Equal(debug, CardButtonDrawn());
        // Inactive objects count too, so without the flag a card that is only switched off would
        // fail.
        Assert.Equal(debug, World.Current.FindFirst<HideUI>(includeInactive: true) is not null);

        var outline = Engine.Rendering.Camera.main!.gameObject.GetComponent<OutlineEffect>()!;
        Assert.False(outline.enabled);
        // Press and release each get a frame of their own, so one frame sees the key down.
        game.platform.KeyDown(ScreenEffectsDebugKeys.OutlineKey);
        game.host.RunFrame();
        game.platform.KeyUp(ScreenEffectsDebugKeys.OutlineKey);
        game.host.RunFrame();
        Assert.True(outline.enabled);
        Assert.Equal(0, game.errorsLogged);
    }
}
