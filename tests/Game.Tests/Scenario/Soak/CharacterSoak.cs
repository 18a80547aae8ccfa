using Engine;
using Engine.Services.Store;
using Engine.UI;

namespace Game.Tests.Scenario.Soak;

/// <summary>The park's pop-ups that take every click while they show.</summary>
public static class SoakModals
{
    public static bool Up(ParkSoak soak) =>
        soak.Park.MoreTouristPanel is { ActiveInHierarchy: true } || soak.World.GetService<StoreStandIns>() is { Dialog.IsShowing: true };
}

/// <summary>The store's review prompt is up: rate the game (it never comes back).</summary>
public sealed class AnswerReviewPrompt : ISoakActivity
{
    public string Name => "review prompt";

    public bool Wants(ParkSoak soak) => soak.World.GetService<StoreStandIns>() is { Dialog.IsShowing: true };

    public void Play(ParkSoak soak)
    {
        var dialog = StoreStandIns.Of(soak.World).Dialog;
        soak.Player.Click(dialog.RateButton, "RATE on the review prompt");
        soak.Player.Until(() => InAppReviewManager.Instance!.HasUserReviewed(), 3, "the review is kept");
        soak.Figures.More["reviews"] = soak.Figures.More.GetValueOrDefault("reviews") + 1;
    }
}

/// <summary>Walks to a character standing in the park, watches the video and plays as it; at most every ten minutes.</summary>
public sealed class TryACharacter : ISoakActivity
{
    public double EverySeconds { get; init; } = 600;
    private double last = double.NegativeInfinity;
    private int next;

    public string Name => "try a character";

    private static SceneObject? Offered(ParkSoak soak, int k) => soak.Hub.PlayerModelsInsideTheEnv[k - 1];

    /// <summary>
    /// The video starts only in the half minute after an interstitial: the interstitial cycle does not wait
    /// for a rewarded video on the screen, and its attempt then fails with an error of the ad service.
    /// </summary>
    private static bool AfterAnInterstitial(ParkSoak soak) =>
        Engine.Services.Ads.AdStandIns.Of(soak.World).Overlay is { ShowCount: > 0, IsShowing: false } o
        && o.Format is Engine.Services.Ads.AdFormat.Interstitial or Engine.Services.Ads.AdFormat.SecondarySimple
        && soak.World.Time - o.ShownAt < 30;

    public bool Wants(ParkSoak soak) =>
        soak.World.Time - last >= EverySeconds && !SoakModals.Up(soak) && AfterAnInterstitial(soak) && !soak.Hub.isVehicleActive && soak.Player.CanWalk && !soak.Hub.IsCharacterTrialRunning
        && soak.Hub.PlayerModelsInsideTheEnv.Any(m => m.Exists() && m.ActiveInHierarchy);

    public void Play(ParkSoak soak)
    {
        last = soak.World.Time;
        var hub = soak.Hub;
        int count = hub.PlayerModelsInsideTheEnv.Length;
        int k = 1 + next++ % count;
        while (!(Offered(soak, k) is { } m && m.ActiveInHierarchy)) k = 1 + next++ % count;
        var spot = Offered(soak, k)!;
        soak.Player.StandIn(spot, () => hub.PlayerChangePopup!.ActiveSelf && hub.OfferedCharacter == k, "the offer of character " + k, 5);
        if (SoakModals.Up(soak))
        {
            last = double.NegativeInfinity; // a pop-up of the park came first: answer it, then come back
            return;
        }
        var watch = hub.PlayerChangePopup!.GetComponentsInChildren<UIButton>().First(b => b.Name == "Watch video");
        soak.Player.Click(watch, "WATCH VIDEO for character " + k);
        soak.Player.Until(() => hub.IsCharacterTrialRunning, 30, "the video is watched and the trial starts");
        soak.Player.Until(() => !hub.IsSwitchingCharacter, 4, "the switch to character " + k);
        Assert.Same(hub.playerAnimatorController[k], hub.CurrentPlayerAnimatorController);
        soak.Figures.More["character trials"] = soak.Figures.More.GetValueOrDefault("character trials") + 1;
    }
}

/// <summary>Once, a few minutes in: opens the selection screen, picks a character and keeps it.</summary>
public sealed class ChooseACharacter : ISoakActivity
{
    public double AtSeconds { get; init; } = 240;
    public int Character { get; init; } = 3;
    private bool done;

    public string Name => "choose a character";

    public bool Wants(ParkSoak soak) =>
        !done && soak.World.Time >= AtSeconds && !SoakModals.Up(soak) && !soak.Hub.isVehicleActive && soak.Player.CanWalk && !soak.Hub.IsSwitchingCharacter;

    public void Play(ParkSoak soak)
    {
        done = true;
        var hub = soak.Hub;
        var open = hub.gameplayUI!.GetComponentsInChildren<UIButton>().First(b => b.Name == "Characters");
        soak.Player.Click(open, "LOOKS");
        var buttons = hub.PlayerSelectionScreen!.GetComponentsInChildren<UIButton>();
        soak.Player.Click(buttons.First(b => b.Name.StartsWith("Character button ", StringComparison.Ordinal) && b.Name.EndsWith(global::Content.Park.Characters.Looks[Character].Name, StringComparison.Ordinal)), "the character button " + Character);
        soak.Player.Click(buttons.First(b => b.Name == "Select"), "SELECT");
        Assert.Equal(Character, soak.Host.Prefs.GetInt(GameConstants.currentSelectedPlayer));
        soak.Player.Until(() => !hub.IsSwitchingCharacter && hub.playerAnimatorController[Character]!.Object.ActiveSelf, 4, "the switch to the chosen character");
        soak.Figures.More["characters chosen"] = soak.Figures.More.GetValueOrDefault("characters chosen") + 1;
    }
}

/// <summary>Once, early on: opens the settings and flips the music and the ride music (off, or on again after a restart).</summary>
public sealed class ToggleSettings : ISoakActivity
{
    public double AtSeconds { get; init; } = 120;
    private bool done;

    public string Name => "toggle settings";

    public bool Wants(ParkSoak soak) => !done && soak.World.Time >= AtSeconds && !SoakModals.Up(soak) && !soak.Hub.isVehicleActive && soak.Player.CanWalk;

    public void Play(ParkSoak soak)
    {
        done = true;
        var gear = soak.Hub.gameplayUI!.GetComponentsInChildren<UIButton>().First(b => b.Name == "Settings");
        soak.Player.Click(gear, "SETTINGS");
        var settings = soak.World.FindComponents<GameplayUIHandler>().Single();
        var buttons = settings.settingScreen!.GetComponentsInChildren<UIButton>();
        bool musicWasOn = soak.Host.Prefs.GetInt(GameConstants.MusicsPref) == 0;
        string state(bool on) => on ? " on" : " off";
        soak.Player.Click(buttons.First(b => b.Name == "Music" + state(musicWasOn)), "flip the music");
        bool rideMusicWasOn = soak.Host.Prefs.GetInt(GameConstants.RidesMusicsPref) == 0;
        soak.Player.Click(buttons.First(b => b.Name == "Ride music" + state(rideMusicWasOn)), "flip the ride music");
        soak.Player.Click(buttons.First(b => b.Name == "Close"), "close the settings");
        Assert.Equal(musicWasOn ? 0f : SoundManager.MusicOnVolume, SoundManager._SoundManager!.musicSource!.Volume);
        Assert.Equal(musicWasOn ? 1 : 0, soak.Host.Prefs.GetInt(GameConstants.MusicsPref));
        soak.Figures.More["settings toggled"] = soak.Figures.More.GetValueOrDefault("settings toggled") + 2;
    }
}

/// <summary>
/// One character shows at a time (none only halfway through a switch); with no switch and no trial running
/// it is the saved choice; every trial ends by itself 180 s after its video.
/// </summary>
public sealed class OneCharacterShown : ISoakCheck
{
    private bool trial;
    private double trialSince;
    public string Name => "one character shown";

    public void EverySecond(ParkSoak soak)
    {
        var hub = soak.Hub;
        var models = hub.playerAnimatorController;
        int shown = 0, which = -1;
        for (int i = 0; i < models.Length; i++)
            if (models[i]!.Object.ActiveSelf) { shown++; which = i; }
        Assert.True(shown <= 1, $"{shown} characters shown at once");
        if (hub.IsSwitchingCharacter) return;
        Assert.Equal(1, shown);
        if (!hub.IsCharacterTrialRunning)
            Assert.Equal(hub.StoredIndex(GameConstants.currentSelectedPlayer, hub.CharacterCount), which);

        if (hub.IsCharacterTrialRunning && !trial) trialSince = soak.World.Time;
        if (!hub.IsCharacterTrialRunning && trial)
            Assert.InRange(soak.World.Time - trialSince, 170, 190);
        trial = hub.IsCharacterTrialRunning;
    }
}
