/*
 * Checks in the whole game that removing a level switches off a foam splash still playing, and
 * that the next splash uses the same object at its new place. The host is declared after its data
 * folder, so it is disposed first.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Presentation;

public sealed class FoamWithLevelTests
{
    [Fact]
    public void Foam_made_a_second_before_its_level_is_removed_goes_with_the_level_and_is_kept_for_the_next()
    {
        using var folder = new TestDataFolder();
        using var game = new GameTestHost(folder);
        game.RunToMainScene();
        var level = GameManager.Instance!.currentLevel;
        Assert.NotNull(level);

        FXManager.Instance!.PlayFoamFx(new Vector3(1f, 0f, 22f));
        var foam = GameObject.Find("FoamFx");
        Assert.NotNull(foam);
        // About one second, half of what a splash lasts, so the foam cannot have been switched off
        // by its own end.
        game.Run(60);
        Assert.True(foam!.activeInHierarchy);
        GameManager.Instance.RemoveCurrentLevel();
        game.Run(1);
        Assert.False(foam.activeInHierarchy);

        FXManager.Instance.PlayFoamFx(new Vector3(-1f, 0f, -22f));
        Assert.True(foam.activeInHierarchy);
        Assert.Equal(new Vector3(-1f, 0f, -22f), foam.transform.position);
        Assert.Equal(0, game.errorsLogged);
    }
}
