using CubeTug.Game.App;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>Asks whether to leave the game; accepting quits, closing it (button or back key) only closes it.</summary>
public sealed class LeaveGamePopup : AConfirmPopup
{
    public PushButton? acceptButton => confirmButton;
    public PushButton? stayButton => closeButton;

    // leaving is never one key away
    public override Engine.UI.ButtonControl? mainButton => closeButton;

    protected override void OnAcceptButtonPressed() => ApplicationManager.Quit();
}
