using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;
using CubeTug.Game.App;
using CubeTug.Game.Content;
using CubeTug.Game.Flow;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Flow;

/// <summary>
/// The next level lays out the last level's plain meshes again: its tree reads exactly as the same
/// level built new, whatever width and theme the last one had.
/// </summary>
public sealed class LevelSceneryTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    readonly GameTestHost m_game;

    public LevelSceneryTests()
    {
        m_game = new GameTestHost(m_folder);
        m_game.RunToMainScene();
    }

    public void Dispose()
    {
        LevelScenery.reuse = true;
        m_game.Dispose();
        m_folder.Dispose();
    }

    static GameManager Manager => GameManager.Instance!;

    [Theory]
    // from the first level (half width 6, first theme) to one of another width and theme
    [InlineData(2, 4)]   // 5.5
    [InlineData(4, 8)]   // 6.5
    public void A_level_built_on_parked_scenery_reads_as_one_built_new(int levelIndex, int levelsDone)
    {
        var first = Manager.levelObject!;
        var ground = first.GetComponent<CubeTug.Game.Match.Level>()!.m_groundsMeshRenderer[0];
        // worn by the first level's life: a lane hidden, grown and recoloured, a ground switched off
        var lane = first.transform.GetChild(5);
        lane.gameObject.SetActive(false);
        lane.localScale = new System.Numerics.Vector3(3f);
        lane.localRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        lane.gameObject.GetComponent<MeshRenderer>()!.material.color = new CubeTug.Engine.Math.Color(1f, 0f, 0f);
        lane.gameObject.GetComponent<MeshRenderer>()!.material.shaderName = "Unlit";
        ground.enabled = false;

        ApplicationManager.datas.totalLevelDoneCount = levelsDone;
        Manager.colorThemeIndex = GameManager.ChooseColorThemeIndex(levelsDone, ApplicationManager.assets.arenaColorsThemes.Length);
        Manager.LoadLevel(levelIndex);
        Assert.True(m_game.RunUntil(() => !Manager.isLoading && Manager.levelObject is not null && Manager.levelObject != first));
        var reused = Manager.levelObject!;
        Assert.Same(ground, reused.GetComponent<CubeTug.Game.Match.Level>()!.m_groundsMeshRenderer[0]);
        var seen = Describe(reused);

        // the same level again, its scenery built new
        LevelScenery.reuse = false;
        Manager.LoadLevel(levelIndex);
        Assert.True(m_game.RunUntil(() => !Manager.isLoading && Manager.levelObject is not null && Manager.levelObject != reused));
        Assert.NotSame(ground, Manager.levelObject!.GetComponent<CubeTug.Game.Match.Level>()!.m_groundsMeshRenderer[0]);
        Assert.Equal(Describe(Manager.levelObject!), seen);
    }

    // the plain meshes come first, before the bar; the waiting lines after them draw their own kinds
    static List<string> Describe(GameObject level)
    {
        var lines = new List<string>();
        int i = 0;
        for (; level.transform.GetChild(i).name != "Pusher"; i++) Describe(level.transform.GetChild(i), level.name, lines);
        Assert.Equal(23, i);
        return lines;
    }

    // every object's name, place, flags and renderer, children in order
    static void Describe(Transform t, string path, List<string> lines)
    {
        path += "/" + t.name;
        var go = t.gameObject;
        lines.Add($"{path} at {t.localPosition} {t.localRotation} {t.localScale} active {go.activeSelf} tag {go.tag} components {go.componentCount}");
        if (go.GetComponent<MeshRenderer>() is { } r)
            lines.Add($"{path} renderer {r.enabled} {r.mesh} shadows {r.castShadows} materials {r.materials.Count} {r.material.name} {r.material.shaderName} {r.material.color}");
        lines.Add($"{path} children {t.childCount}");
        for (int i = 0; i < t.childCount; i++) Describe(t.GetChild(i), path, lines);
    }
}
