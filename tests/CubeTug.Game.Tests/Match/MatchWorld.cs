using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Game.App;
using CubeTug.Game.Config;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Match;

/// <summary>The real game booted headless up to its first level, with helpers to place figures in the columns.</summary>
public sealed class MatchWorld : IDisposable
{
    readonly TestDataFolder m_folder = new();
    public GameTestHost game { get; }

    /// <param name="tune">changes the game settings before the first level is created</param>
    public MatchWorld(Action<GameSettings>? tune = null)
    {
        game = new GameTestHost(m_folder);
        tune?.Invoke(ApplicationManager.config.game);
        game.RunToMainScene();
        game.Run(1);
    }

    public Level level => GameManager.Instance!.levelObject!.GetComponent<Level>()!;
    public GameManager manager => GameManager.Instance!;
    public float barZ => level.pusherMeshRenderer.transform.position.Z;

    /// <summary>A cube man of the side at a column's x, not yet in any column.</summary>
    public CubeMan Spawn(bool isPlayer, int column, int powerIndex, float z)
    {
        var go = GameObject.Instantiate(ApplicationManager.assets.cubeManTemplate, new Vector3(level.ColumnX(column), 0.65f, z), Quaternion.Identity, level.transform);
        var figure = go.GetComponent<CubeMan>()!;
        figure.InitCharacter(isPlayer, powerIndex);
        return figure;
    }

    /// <summary>A cube man that joins the back of its side's column, standing at its slot.</summary>
    public CubeMan Join(bool isPlayer, int column, int powerIndex)
    {
        int k = level.ColumnOf(isPlayer, column).Count;
        float slot = barZ + (isPlayer ? -3f : 3f) * (k + 1);
        var figure = Spawn(isPlayer, column, powerIndex, slot);
        figure.SetCubeManToPusherSystem(false, 0);
        return figure;
    }

    /// <summary>A cube man put straight into a column's list, without the join's merge check.</summary>
    public CubeMan Put(bool isPlayer, int column, int powerIndex)
    {
        var list = level.ColumnOf(isPlayer, column);
        var figure = Spawn(isPlayer, column, powerIndex, barZ + (isPlayer ? -3f : 3f) * (list.Count + 1));
        figure.colomnIndex = column;
        list.Add(figure);
        return figure;
    }

    public void Dispose()
    {
        game.Dispose();
        m_folder.Dispose();
    }
}
