using CubeTug.Game.App;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>Asks whether the player wants to hear about coins waiting for them; accepting keeps that choice.</summary>
public sealed class OfflineEarningNotificationPopup : AConfirmPopup
{
    public PushButton? acceptButton => confirmButton;
    public PushButton? refuseButton => declineButton;

    protected override void OnAcceptButtonPressed()
    {
        if (ApplicationManager.isInitialized)
        {
            ApplicationManager.datas.enableOENotifications = true;
            ApplicationManager.SaveGameDatas();
        }
        base.OnAcceptButtonPressed();
        Close();
    }
}
