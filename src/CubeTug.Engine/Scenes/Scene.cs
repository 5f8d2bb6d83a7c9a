namespace CubeTug.Engine.Scenes;

/// <summary>A scene: a name, a build index and the code that builds its objects.</summary>
public sealed class Scene
{
    public string name { get; }
    public int buildIndex { get; }
    internal Action Build { get; }

    internal Scene(string name, int buildIndex, Action build)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        Build = build;
    }

    public override string ToString() => name;
}
