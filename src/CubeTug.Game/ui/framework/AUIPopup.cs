using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.UI;

namespace CubeTug.Game.UI.Framework;

/// <summary>
/// A popup shown over the current panel while its object is active. Activation and deactivation
/// announce it through the two static events, which is how the managers learn that a popup opened
/// or closed, whoever activated it.
/// </summary>
public abstract class AUIPopup : Behaviour
{
    public static event Action<AUIPopup>? onPopupOpened;
    public static event Action<AUIPopup>? onPopupClosed;

    /// <summary>The owning manager, set when the manager registers the popup.</summary>
    public AUIManager? UIManager { get; private set; }

    public void SetUIManager(AUIManager manager) => UIManager = manager;

    protected override void OnEnable()
    {
        var opened = onPopupOpened;
        if (opened is null) return;
        try { opened(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected override void OnDisable()
    {
        var closed = onPopupClosed;
        if (closed is null) return;
        try { closed(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The button the keys' and the gamepad's focus starts on, or null.</summary>
    public virtual ButtonControl? mainButton => null;

    /// <summary>Whether the back key or a non-forced close may close it.</summary>
    public virtual bool IsClosable() => false;

    /// <summary>Runs <see cref="OnClose"/>, then hides the popup.</summary>
    public virtual void Close()
    {
        OnClose();
        gameObject.SetActive(false);
    }

    protected virtual void OnClose() { }
}
