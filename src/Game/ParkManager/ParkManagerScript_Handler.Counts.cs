using Engine;

namespace Game;

// The head counts with their saved keys, the inside count's text, and the park notification bar.
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>Seconds the park notification bar stays up.</summary>
    public const float NotificationSeconds = 2f;

    /// <summary>How often the tourist panel was asked for (the panel itself decides whether it shows).</summary>
    public int TouristPanelRequests { get; private set; }

    /// <summary>One more visitor outside (a dropped passenger); stored and saved.</summary>
    public void addNumberOfPeoplesCountOutsideThePark()
    {
        numberOfPeoplesOutSideThePark++;
        StoreCount(GameConstants.peoplesCountOutSideParkPref, numberOfPeoplesOutSideThePark);
    }

    /// <summary>One visitor fewer outside; the count never goes below 0. Stored and saved.</summary>
    public void subtractNumberOfPeoplesCountOutsideThePark()
    {
        if (numberOfPeoplesOutSideThePark > 0) numberOfPeoplesOutSideThePark--;
        StoreCount(GameConstants.peoplesCountOutSideParkPref, numberOfPeoplesOutSideThePark);
    }

    /// <summary>One more visitor inside; stored, saved and shown.</summary>
    public void addNumberOfPeoplesCountInsideThePark()
    {
        numberOfPeoplesInSideThePark++;
        StoreCount(GameConstants.numberOfPeoplesInSideTheParkPref, numberOfPeoplesInSideThePark);
        updateNumberOfPeoplesInsideTheParkText();
    }

    /// <summary>One visitor fewer inside (it leaves for the exit); never below 0. Stored, saved and shown.</summary>
    public void subtractNumberOfPeoplesCountInsideThePark()
    {
        if (numberOfPeoplesInSideThePark > 0) numberOfPeoplesInSideThePark--;
        StoreCount(GameConstants.numberOfPeoplesInSideTheParkPref, numberOfPeoplesInSideThePark);
        updateNumberOfPeoplesInsideTheParkText();
    }

    private void StoreCount(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    /// <summary>Shows the inside count; with the tutorial done and few visitors in all, asks for the tourist panel.</summary>
    public void updateNumberOfPeoplesInsideTheParkText()
    {
        if (numberOfPeoplesInSideThePark_Txt is not null) numberOfPeoplesInSideThePark_Txt.Text = NumberTexts.Of(numberOfPeoplesInSideThePark);
        if (Prefs.GetInt(GameConstants.isTutorialCompleted) == 1 && PeopleCountInPark() <= FewVisitors)
        {
            TouristPanelRequests++;
            ShowMoreTouristPannel();
        }
    }

    /// <summary>Visitors outside plus visitors inside.</summary>
    public int PeopleCountInPark() => numberOfPeoplesOutSideThePark + numberOfPeoplesInSideThePark;

    /// <summary>The gate admits nobody while the park holds this many or more.</summary>
    public bool IsParkFull => numberOfPeoplesInSideThePark >= MaxVisitorsInside;

    /// <summary>Shows <paramref name="text"/> on the park notification bar for 2 s; a request while one shows is dropped.</summary>
    public void showParkPeopleNotification(string text)
    {
        if (isShowParkPeopleNotification) return;
        isShowParkPeopleNotification = true;
        if (parkPeopleNotificationBar_Txt is not null) parkPeopleNotificationBar_Txt.Text = text;
        if (parkPeopleNotificationBar.Exists()) parkPeopleNotificationBar.SetActive(true);
        else Log.Warning("Park manager: no notification bar in the scene");
        if (SoundManager._SoundManager.Exists()) SoundManager._SoundManager.playNotificationSound();
        StartRoutine(waitForHideParkPeopleNotification());
    }

    /// <summary>Whether the park notification bar is up.</summary>
    public bool IsParkNotificationShown => isShowParkPeopleNotification;

    private IEnumerator<WaitFor> waitForHideParkPeopleNotification()
    {
        yield return WaitFor.Seconds(NotificationSeconds);
        if (parkPeopleNotificationBar.Exists()) parkPeopleNotificationBar.SetActive(false);
        isShowParkPeopleNotification = false;
    }
}
