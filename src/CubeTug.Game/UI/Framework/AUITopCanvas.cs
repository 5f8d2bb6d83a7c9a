using CubeTug.Engine.Core;

namespace CubeTug.Game.UI.Framework;

/// <summary>A bar over the panels; the manager only tells it to show or hide itself.</summary>
public abstract class AUITopCanvas : Behaviour
{
    protected bool m_visible;

    public AUIManager? UIManager { get; private set; }

    public void SetUIManager(AUIManager manager) => UIManager = manager;

    public virtual bool Visible
    {
        get => m_visible;
        set => m_visible = value;
    }

    /// <summary>The key the bar is registered and found under: its own concrete class unless a bar says otherwise.</summary>
    public new virtual Type GetType() => base.GetType();
}
