using Engine;

namespace Game;

/// <summary>The hub's notification bar: shown for a while with its sound, one notification at a time.</summary>
internal sealed class NotificationBar(GameplayScript_Handler hub)
{
    public void Show(float seconds)
    {
        if (hub.isShowNotification) return;
        hub.isShowNotification = true;
        hub.SetShown(hub.notificationBar, true, nameof(hub.notificationBar));
        if (SoundManager._SoundManager.Exists()) SoundManager._SoundManager.playNotificationSound();
        hub.StartRoutine(HideAfter(seconds));
    }

    private IEnumerator<WaitFor> HideAfter(float seconds)
    {
        yield return WaitFor.Seconds(seconds);
        hub.SetShown(hub.notificationBar, false, nameof(hub.notificationBar));
        hub.isShowNotification = false;
    }
}
