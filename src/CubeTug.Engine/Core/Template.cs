namespace CubeTug.Engine.Core;

/// <summary>A factory that builds a configured object tree. Lifecycle steps run after the build, not during it.</summary>
public abstract class Template
{
    public string name { get; }

    protected Template(string name) { this.name = name; }

    /// <summary>Builds the tree; called with lifecycle steps held back until it returns.</summary>
    protected internal abstract GameObject Build();
}

/// <summary>A template from a build function.</summary>
public sealed class FuncTemplate : Template
{
    readonly Func<GameObject> m_build;
    public FuncTemplate(string name, Func<GameObject> build) : base(name) { m_build = build; }
    protected internal override GameObject Build() => m_build();
}
