using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;

namespace CubeTug.Engine.Scenes;

/// <summary>Scenes built in code, loaded by name or build index at the end of the frame that asks.</summary>
public static class SceneManager
{
    static readonly List<Scene> s_scenes = new();
    static Scene? s_pending;

    public static Scene? activeScene { get; private set; }
    public static int sceneCountInBuildSettings => s_scenes.Count;

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Registers a scene; build indices follow registration order.</summary>
    public static Scene Register(string name, Action build)
    {
        for (int i = 0; i < s_scenes.Count; i++)
            if (s_scenes[i].name == name) throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        var s = new Scene(name, s_scenes.Count, build);
        s_scenes.Add(s);
        return s;
    }

    public static void LoadScene(string name)
    {
        var s = Get(name);
        if (s is null) { Log.Error($"Scene '{name}' is not registered."); return; }
        s_pending = s;
    }

    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= s_scenes.Count) { Log.Error($"No scene with build index {buildIndex}."); return; }
        s_pending = s_scenes[buildIndex];
    }

    /// <summary>Loads now: removes the objects of the current scene, then builds the new one.</summary>
    public static void LoadSceneImmediate(string name)
    {
        var s = Get(name) ?? throw new InvalidOperationException($"Scene '{name}' is not registered.");
        Load(s);
    }

    public static bool isLoading => s_pending is not null;

    static Scene? Get(string name)
    {
        for (int i = 0; i < s_scenes.Count; i++)
            if (s_scenes[i].name == name) return s_scenes[i];
        return null;
    }

    internal static void ProcessPendingLoad()
    {
        if (s_pending is null) return;
        var s = s_pending;
        s_pending = null;
        Load(s);
    }

    static void Load(Scene s)
    {
        var world = World.Current;
        world.DestroySceneObjects();
        activeScene = s;
        using (world.Construct())
        {
            s.Build();
        }
        sceneLoaded?.Invoke(s);
    }

    internal static void ResetState()
    {
        s_scenes.Clear();
        s_pending = null;
        activeScene = null;
        sceneLoaded = null;
    }
}
