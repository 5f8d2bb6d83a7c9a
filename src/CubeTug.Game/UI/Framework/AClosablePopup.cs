namespace CubeTug.Game.UI.Framework;

/// <summary>A popup the player may close, by its close button or the back key; <see cref="onClosed"/> fires once per registration.</summary>
public abstract class AClosablePopup : AUIPopup
{
    internal PushButton? m_closeButton;
    readonly Action m_onCloseButtonPressed;

    protected AClosablePopup() { m_onCloseButtonPressed = OnCloseButtonPressed; }

    public event Action? onClosed;

    protected PushButton? closeButton => m_closeButton;

    public override bool IsClosable() => true;

    public override Engine.UI.ButtonControl? mainButton => m_closeButton;

    protected override void OnClose()
    {
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }

    protected override void Awake()
    {
        if (m_closeButton is not null) m_closeButton.onClick += m_onCloseButtonPressed;
    }

    protected override void OnDestroy()
    {
        if (m_closeButton is not null) m_closeButton.onClick -= m_onCloseButtonPressed;
    }

    protected virtual void OnCloseButtonPressed() => Close();
}
