using Engine;
using Engine.Device;
using Engine.Services.Store;
using Engine.UI;

namespace Game;

/// <summary>
/// The settings screen: the sound, music and ride-music toggles, the version label "1.2(15)" and the
/// privacy-policy link; it also shows and hides the vehicle screen. Its first frame applies the saved
/// settings at every park start, so it sits on an object that is shown when the park starts (the screen
/// itself may be hidden). In each toggle pair the first object shows while the setting is on; pressing
/// the one on show flips the setting, which is written and saved at once.
/// </summary>
public sealed class GameplayUIHandler : Component
{
    public const string VersionCodeError = "Error getting version code: ";

    public SceneObject? settingScreen;
    public SceneObject? soundOn_Btn;
    public SceneObject? soundOff_Btn;
    public SceneObject? musicOn_Btn;
    public SceneObject? musicOff_Btn;
    public SceneObject? rideMusicOn_Btn;
    public SceneObject? rideMusicOff_Btn;
    public UIText? gameVersionCode_Txt;
    public SceneObject? vehicleSelectionScreen;

    protected override void OnFirstFrame()
    {
        if (Prefs.GetInt(GameConstants.SoundsPref) != 0) soundOn_Button(); else soundOff_Button();
        if (Prefs.GetInt(GameConstants.MusicsPref) != 0) musicOn_Button(); else musicOff_Button();
        if (Prefs.GetInt(GameConstants.RidesMusicsPref) != 0) ridesMusicOn_Button(); else ridesMusicOff_Button();
        if (gameVersionCode_Txt is not null) gameVersionCode_Txt.Text = VersionLabel();
    }

    /// <summary>The version label: the version string and the build number in brackets, for example "1.2(15)".</summary>
    public string VersionLabel()
    {
        var device = DeviceInfo.Of(World);
        int code = 0;
        if (device.VersionCode is { } c) code = c;
        else Log.Error(VersionCodeError + "the build did not give one");
        return $"{device.Version}({code})";
    }

    // Sound is on: switch it off.
    public void soundOn_Button()
    {
        Flip(soundOff_Btn, soundOn_Btn);
        if (Sound() is { } s) s.soundOff();
    }

    public void soundOff_Button()
    {
        Flip(soundOn_Btn, soundOff_Btn);
        if (Sound() is { } s) s.soundOn();
    }

    public void musicOn_Button()
    {
        Flip(musicOff_Btn, musicOn_Btn);
        if (Sound() is { } s) s.musicOff();
    }

    public void musicOff_Button()
    {
        Flip(musicOn_Btn, musicOff_Btn);
        if (Sound() is { } s) s.musicOn();
    }

    public void ridesMusicOn_Button()
    {
        Flip(rideMusicOff_Btn, rideMusicOn_Btn);
        if (Park() is { } p) p.ridesMusicOff();
    }

    public void ridesMusicOff_Button()
    {
        Flip(rideMusicOn_Btn, rideMusicOff_Btn);
        if (Park() is { } p) p.ridesMusicOn();
    }

    public void showSettingsScreen() => Show(settingScreen, true, nameof(settingScreen));
    public void hideSettingsScreen() => Show(settingScreen, false, nameof(settingScreen));
    public void showVehicleSelectionScreen() => Show(vehicleSelectionScreen, true, nameof(vehicleSelectionScreen));
    public void hideVehicleSelectionScreen() => Show(vehicleSelectionScreen, false, nameof(vehicleSelectionScreen));

    /// <summary>Opens the privacy policy in the browser (an http or https address from the game's settings).</summary>
    public void privacyPolicyButton() => DeviceInfo.Of(World).OpenUrl(StoreStandIns.Of(World).Settings.PrivacyPolicyUrl);

    private static void Flip(SceneObject? show, SceneObject? hide)
    {
        if (show.Exists()) show.SetActive(true);
        if (hide.Exists()) hide.SetActive(false);
    }

    private void Show(SceneObject? target, bool shown, string what)
    {
        if (target.Exists()) target.SetActive(shown);
        else Log.Warning($"Settings: {what} is not set in the scene");
    }

    private SoundManager? Sound()
    {
        var s = SoundManager._SoundManager;
        if (s.Exists()) return s;
        Log.Warning("Settings: no sound manager; the setting is not applied");
        return null;
    }

    private ParkManagerScript_Handler? Park()
    {
        var p = ParkManagerScript_Handler.pmsh;
        if (p.Exists()) return p;
        Log.Warning("Settings: no park manager; the ride music setting is not applied");
        return null;
    }
}
