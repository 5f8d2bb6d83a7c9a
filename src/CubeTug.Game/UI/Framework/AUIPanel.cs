using CubeTug.Engine.Core;

namespace CubeTug.Game.UI.Framework;

/// <summary>
/// A full-screen panel owned by a UI manager, shown while its object is active. It is registered
/// under <see cref="GetType"/>; its back button, if any, asks the manager to go back.
/// </summary>
public abstract class AUIPanel : Behaviour
{
    internal PushButton? m_backButton;
    readonly Action m_onBackButtonPressed;

    protected AUIPanel() { m_onBackButtonPressed = OnBackButtonPressed; }

    /// <summary>The owning manager, set when the manager registers the panel.</summary>
    public AUIManager? UIManager { get; private set; }

    public void SetUIManager(AUIManager manager) => UIManager = manager;

    protected override void Awake()
    {
        if (m_backButton is not null) m_backButton.onClick += m_onBackButtonPressed;
    }

    protected override void OnDestroy()
    {
        if (m_backButton is not null) m_backButton.onClick -= m_onBackButtonPressed;
    }

    protected override void OnDisable() { }

    protected virtual void OnBackButtonPressed() => UIManager?.Back(false);

    /// <summary>The key the panel is registered and found under: its own concrete class unless a panel says otherwise.</summary>
    public new virtual Type GetType() => base.GetType();

    /// <summary>The button the keys' and the gamepad's focus starts on, or null.</summary>
    public virtual Engine.UI.ButtonControl? mainButton => null;

    /// <summary>False for a panel that leaves the arrows and Enter to the match: its buttons take no focus.</summary>
    public virtual bool navigable => true;

    /// <summary>Whether the back key may leave this panel.</summary>
    public virtual bool OnBackAction() => true;
}
