using CubeTug.Engine.Scenes;

namespace CubeTug;

/// <summary>Start-up of the game world: registers the scenes in build order and loads the first.</summary>
public static class GameBoot
{
    // The scenes in build order; the first one loads at start-up.
    static readonly (string name, Action build)[] s_scenes = { (DemoScene.Name, DemoScene.Build) };

    public static void Start()
    {
        for (int i = 0; i < s_scenes.Length; i++) SceneManager.Register(s_scenes[i].name, s_scenes[i].build);
        SceneManager.LoadSceneImmediate(s_scenes[0].name);
    }
}
