/*
 * Checks that levels hand their scenery on to the next level without carrying over wear, colours
 * or ownership. Each test starts in the main scene with the first level loaded, has the game
 * manager load another, and waits until a different level object is in place. References taken
 * from the old level tell whether a part was reused, and Describe turns a level's tree into lines
 * of text so that two builds can be compared whole. Other tests cover levels alive at the same
 * time, a departed level that still tries to recolour, and the choice of theme.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Game.App;
using CubeTug.Game.Content;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;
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

    /// <summary>
    /// The host goes before the folder it was built on.
    /// </summary>
    public void Dispose()
    {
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
        // These references outlive the level they come from. They are used to wear the parts now
        // and to recognise them later in the next level.
        var first = Manager.levelObject!;
        var firstLevel = first.GetComponent<Level>()!;
        var ground = firstLevel.m_groundsMeshRenderer[0];
        var winView = firstLevel.m_cineCamWin;
        var canon = firstLevel.m_playerCanon;
        // worn by the first level's life: a cannon turned, its barrel out and its trim recoloured,
        // the end view shown and changed, a marker moved,
        // a lane hidden, turned, grown and recoloured, a ground switched off
        canon.canonToRotate.localEulerAngles = new System.Numerics.Vector3(0f, 33f, 0f);
        canon.m_canonBarrel.transform.localPosition += new System.Numerics.Vector3(0f, 0f, 0.4f);
        canon.m_canonBox.materials[1].color = new Color(0f, 1f, 0f);
        canon.delayToEjectCubeMan = 9f;
        winView.SetActive(true);
        winView.GetComponent<VirtualCamera>()!.priority = 3;
        winView.transform.position = new System.Numerics.Vector3(1f, 2f, 3f);
        firstLevel.m_posPlayerSpawn.localScale = new System.Numerics.Vector3(2f);
        firstLevel.m_posPlayerSpawn.position = new System.Numerics.Vector3(4f, 5f, 6f);
        var lane = first.transform.GetChild(5);
        lane.gameObject.SetActive(false);
        lane.localScale = new System.Numerics.Vector3(3f);
        lane.localRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        lane.gameObject.GetComponent<MeshRenderer>()!.material.color = new CubeTug.Engine.Math.Color(1f, 0f, 0f);
        lane.gameObject.GetComponent<MeshRenderer>()!.material.shaderName = "Unlit";
        ground.enabled = false;

        // Progress and theme are set before the load, because the new level takes its colours from
        // the manager's theme index.
        ApplicationManager.datas.totalLevelDoneCount = levelsDone;
        Manager.colorThemeIndex = GameManager.ChooseColorThemeIndex(levelsDone, ApplicationManager.assets.arenaColorsThemes.Length);
        Manager.LoadLevel(levelIndex);
        // Waits for loading to be over and for an object that is neither null nor the old level;
        // isLoading alone could be false while the old level is still there.
        Assert.True(m_game.RunUntil(() => !Manager.isLoading && Manager.levelObject is not null && Manager.levelObject != first));
        var reused = Manager.levelObject!;
        // Proves that the parts really were taken over. Without these three checks the comparison
        // below could pass by comparing two fresh builds.
        Assert.Same(ground, reused.GetComponent<Level>()!.m_groundsMeshRenderer[0]);
        Assert.Same(winView, reused.GetComponent<Level>()!.m_cineCamWin);
        Assert.Same(canon, reused.GetComponent<Level>()!.m_playerCanon);
        // Written out as text now, since loading the level again replaces this one and may change
        // its parts.
        var seen = Describe(reused);

        // the same level again, its scenery built new
        foreach (var t in LevelScenery.templates) World.Current.Pool.Keep(t, 0);
        Manager.LoadLevel(levelIndex);
        Assert.True(m_game.RunUntil(() => !Manager.isLoading && Manager.levelObject is not null && Manager.levelObject != reused));
        Assert.NotSame(ground, Manager.levelObject!.GetComponent<Level>()!.m_groundsMeshRenderer[0]);
        Assert.Equal(Describe(Manager.levelObject!), seen);
    }

    [Fact]
    public void Two_levels_built_while_neither_has_left_do_not_share_parts()
    {
        // parts parked by the first level's leaving
        Manager.LoadLevel(1);
        // Level index 1 carries the name "Level 2": the names count from one, the indices from
        // zero.
        Assert.True(m_game.RunUntil(() => !Manager.isLoading && Manager.levelObject is not null && Manager.levelObject.name == "Level 2"));
        var template = ApplicationManager.assets.levels[3];
        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);
        // A transform has only one parent, so a ground, end camera or cannon given to two of these
        // three levels would fail for one of them.
        foreach (var level in new[] { a, b, Manager.levelObject! })
        {
            var l = level.GetComponent<Level>()!;
            Assert.Same(level.transform, l.m_groundsMeshRenderer[0].transform.parent);
            Assert.Same(level.transform, l.m_cineCamWin.transform.parent);
            Assert.Same(level.transform, l.m_playerCanon.transform.parent);
        }
        GameObject.Destroy(a);
        GameObject.Destroy(b);
    }

    [Fact]
    public void The_level_that_left_cannot_recolour_the_parts_the_next_one_took()
    {
        // Holds on to the component of the level about to leave, so that its SetLevelColor can be
        // called after the next level has taken the parts.
        var first = Manager.levelObject!.GetComponent<Level>()!;
        Manager.LoadLevel(1);
        Assert.True(m_game.RunUntil(() => !Manager.isLoading && Manager.levelObject is not null && Manager.levelObject != first.gameObject));
        var next = Manager.levelObject!.GetComponent<Level>()!;
        var ground = next.m_groundsMeshRenderer[0];
        var border = next.m_bordersMeshRenderer[0];
        // Copied before the theme index changes, as the colours the new level's parts must keep.
        Color groundColor = ground.material.color, borderColor = border.material.color;

        Manager.colorThemeIndex = 1;
        first.SetLevelColor();
        Assert.Equal(groundColor, ground.material.color);
        Assert.Equal(borderColor, border.material.color);
    }

    [Theory]
    // the theme index the game manager holds, the theme the next level takes: the first for an index outside the table
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(99, 0)]
    public void A_new_level_takes_the_colours_of_the_theme_in_use(int index, int theme)
    {
        var first = Manager.levelObject!;
        var expected = ApplicationManager.assets.arenaColorsThemes[theme];
        Manager.colorThemeIndex = index;
        Manager.LoadLevel(1);
        Assert.True(m_game.RunUntil(() => !Manager.isLoading && Manager.levelObject is not null && Manager.levelObject != first));
        var level = Manager.levelObject!.GetComponent<Level>()!;

        // Assert.All passes on an empty list, so the lists are first shown to hold something.
        Assert.NotEmpty(level.m_bordersMeshRenderer);
        Assert.NotEmpty(level.m_groundsMeshRenderer);
        Assert.All(level.m_bordersMeshRenderer, r => Assert.Equal(expected.borderColor, r.material.color));
        Assert.All(level.m_groundsMeshRenderer, r => Assert.Equal(expected.groundColor, r.material.color));
        Assert.Equal(expected.borderColor, level.pusherMeshRenderer.material.color);
        // Takes the first CubeMan waiting on the player's side; a list without one would fail
        // here.
        var figure = (CubeMan)level.listWaitingPlayerCubeMan.Find(f => f is CubeMan)!;
        Assert.All(figure.m_skinnedMeshRenderers, r => Assert.Equal(expected.playerCubeManColor, r.material.color));
    }

    // the whole level but its figures: the waiting lines draw their own kinds
    static List<string> Describe(GameObject level)
    {
        var lines = new List<string>();
        Describe(level.transform, "", lines);
        return lines;
    }

    // every object's name, place, flags, renderer, camera and cannon, children in order
    static void Describe(Transform t, string path, List<string> lines)
    {
        path += "/" + t.name;
        var go = t.gameObject;
        // Returns before writing a line or visiting children, so a figure's whole subtree is left
        // out.
        if (go.GetComponent<Character>() is not null) return;
        // The component count catches a component left on or lost from a part even when it is of a
        // kind not described below.
        lines.Add($"{path} at {t.localPosition} {t.localRotation} {t.localScale} active {go.activeSelf} tag {go.tag} components {go.componentCount}");
        if (go.GetComponent<MeshRenderer>() is { } r)
        {
            lines.Add($"{path} renderer {r.enabled} {r.mesh} shadows {r.castShadows} materials {r.materials.Count}");
            foreach (var m in r.materials) lines.Add($"{path} material {m.name} {m.shaderName} {m.color}");
        }
        if (go.GetComponent<Canon>() is { } c) lines.Add($"{path} cannon {c.enabled} {c.m_isCanonPlayer} {c.delayToEjectCubeMan} {c.m_durationAnimBarrel} {c.m_canonShotParticle.name} {c.posCubeManBarrelExplo.parent!.name}");
        if (go.GetComponent<VirtualCamera>() is { } cam) lines.Add($"{path} camera {cam.enabled} {cam.priority} {cam.fieldOfView}");
        lines.Add($"{path} children");
        for (int i = 0; i < t.childCount; i++) Describe(t.GetChild(i), path, lines);
    }
}
