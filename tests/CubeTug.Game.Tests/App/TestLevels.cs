/*
 * Fills the gaps in the asset tables so that start-up and the flow between levels can run without
 * authored content. Use replaces the levels outright, while EnsureSome adds them only when there
 * are none; both then fill in missing figures and materials.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;
using CubeTug.Game.Config;

namespace CubeTug.Game.Tests.App;

/// <summary>Level templates that build a bare named object, for tests of the flow around levels.</summary>
public static class TestLevels
{
    public static Template[] Make(int count)
    {
        var levels = new Template[count];
        for (int i = 0; i < count; i++)
        {
            // Declared inside the loop so that each template's lambda captures its own name.
            string name = "TestLevel" + i;
            levels[i] = new FuncTemplate(name, () => new GameObject(name));
        }
        return levels;
    }

    public static void Use(GameAssets assets, int count)
    {
        assets.levels = Make(count);
        FillMissingFigures(assets);
    }

    /// <summary>Keeps the authored levels and figures when there are any.</summary>
    public static void EnsureSome(GameAssets assets)
    {
        if (assets.levels.Length == 0) Use(assets, 3);
        FillMissingFigures(assets);
    }

    /// <summary>
    /// Sets only what is null, so authored assets stay and a second call changes nothing, as
    /// happens when EnsureSome goes through Use.
    /// </summary>
    public static void FillMissingFigures(GameAssets assets)
    {
        assets.cubeManTemplate ??= new FuncTemplate("TestCubeMan", () => new GameObject("TestCubeMan"));
        assets.sphereManTemplate ??= new FuncTemplate("TestSphereMan", () => new GameObject("TestSphereMan"));
        assets.bombeManTemplate ??= new FuncTemplate("TestBombeMan", () => new GameObject("TestBombeMan"));
        assets.shaderTargetCube ??= new Material("TestTargetCube");
        assets.shaderTargetSphere ??= new Material("TestTargetSphere");
    }

    /// <summary>
    /// Looks at root objects only, and skips destroyed ones that are still in the list.
    /// </summary>
    public static int CountLive(string name)
    {
        int n = 0;
        foreach (var root in World.Current.roots)
            if (root.IsAlive && root.name == name) n++;
        return n;
    }
}
