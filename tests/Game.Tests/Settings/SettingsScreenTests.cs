/*
 * Tests the settings screen end to end: which buttons show, which volumes apply, what is stored,
 * the version label and the privacy link. Start builds a hub world with a hand-wired
 * GameplayUIHandler and a park manager that owns one ride music source, then runs the first step,
 * in which the handler reads its settings. Stored preferences must therefore be set before Start,
 * while button methods are called after it. In the store 0 means on and 1 means off, so an
 * untouched store begins with everything on.
 */
using Engine;
using Engine.Audio;
using Engine.Device;
using Engine.Services.Store;
using Engine.UI;

namespace Game.Tests.Settings;

public class SettingsScreenTests : GameTest
{
    /// <summary>
    /// The fixture leaves out its own park manager because Start adds one whose ride music source
    /// the tests can watch.
    /// </summary>
    private readonly HubFixture scene = new() { WithParkManager = false };
    private GameplayUIHandler settings = null!;
    private SceneObject soundOn = null!, soundOff = null!, musicOn = null!, musicOff = null!, rideOn = null!, rideOff = null!, screen = null!;
    private UIText version = null!;
    private AudioSource rideMusic = null!;
    private readonly List<string> opened = new();

    /// <summary>
    /// Loads the world, fills in the device data, runs the optional callback and only then takes
    /// the first step. The callback can thus still change what the handler sees when it starts.
    /// </summary>
    private void Start(Action? before = null)
    {
        Host.Load(world =>
        {
            scene.Build(world);
            var park = world.CreateObject("Park manager").AddComponent<ParkManagerScript_Handler>();
            rideMusic = world.CreateObject("Ride music").AddComponent<AudioSource>();
            // The ride music setting is checked through this source: its volume must be above 0
            // when on and exactly 0 when off.
            park.ridesMusicAudioSource.Add(rideMusic);
            var o = world.CreateObject("Settings");
            settings = o.AddComponent<GameplayUIHandler>();
            SceneObject Part(string name) => world.CreateObject(name, o);
            screen = Part("Screen");
            // Starts hidden, so that showing the screen later is a real change of state.
            screen.SetActive(false);
            settings.settingScreen = screen;
            settings.soundOn_Btn = soundOn = Part("Sound on");
            settings.soundOff_Btn = soundOff = Part("Sound off");
            settings.musicOn_Btn = musicOn = Part("Music on");
            settings.musicOff_Btn = musicOff = Part("Music off");
            settings.rideMusicOn_Btn = rideOn = Part("Ride music on");
            settings.rideMusicOff_Btn = rideOff = Part("Ride music off");
            version = Part("Version").AddComponent<UIText>();
            settings.gameVersionCode_Txt = version;
        });
        var device = DeviceInfo.Of(World);
        device.Version = "1.2";
        device.VersionCode = 15;
        device.UrlOpener = opened.Add;
        // Must stay after the device values and before the step: a callback that ran earlier would
        // be overwritten, and one that ran later would miss the first label.
        before?.Invoke();
        Host.Step();
    }

    private SoundManager Sound => SoundManager._SoundManager!;

    [Fact]
    public void A_fresh_store_starts_with_sound_music_and_ride_music_on_and_music_at_a_tenth()
    {
        Start();
        Assert.True(soundOn.ActiveSelf);
        Assert.False(soundOff.ActiveSelf);
        Assert.True(musicOn.ActiveSelf);
        Assert.True(rideOn.ActiveSelf);
        Assert.False(rideOff.ActiveSelf);
        Assert.Equal(SoundManager.MusicOnVolume, Sound.musicSource!.Volume);
        Assert.Equal(1f, Sound.buttonClickSource!.Volume);
        Assert.True(rideMusic.Volume > 0);
        Assert.Equal("1.2(15)", version.Text);
        // The default of -1 tells a written 0 from a missing key, so this proves that the first
        // start stores the "on" state and does not merely assume it.
        foreach (var key in new[] { GameConstants.SoundsPref, GameConstants.MusicsPref, GameConstants.RidesMusicsPref })
            Assert.Equal(0, Store.Reopened().GetInt(key, -1));
    }

    [Fact]
    public void Stored_1s_start_with_everything_off()
    {
        // The keys go into the store before Start, since the handler applies them during the first
        // step.
        Store.SetInt(GameConstants.SoundsPref, 1);
        Store.SetInt(GameConstants.MusicsPref, 1);
        Store.SetInt(GameConstants.RidesMusicsPref, 1);
        Start();
        Assert.True(soundOff.ActiveSelf);
        Assert.False(soundOn.ActiveSelf);
        Assert.True(musicOff.ActiveSelf);
        Assert.True(rideOff.ActiveSelf);
        Assert.Equal(0f, Sound.musicSource!.Volume);
        Assert.Equal(0f, Sound.notificationSource!.Volume);
        Assert.Equal(0f, rideMusic.Volume);
        Assert.Equal(1f, Sound.BusSfxAudioSource!.Volume); // the bus's own sounds are not the settings'
    }

    /// <summary>
    /// Each row is the method that switches off, the method that switches on, and the key. The
    /// button named "on" is the one visible while the sound is on, so pressing it switches off:
    /// soundOn_Button stores 1 and soundOff_Button stores 0.
    /// </summary>
    public static TheoryData<string, string, string> Toggles => new()
    {
        { nameof(GameplayUIHandler.soundOn_Button), nameof(GameplayUIHandler.soundOff_Button), GameConstants.SoundsPref },
        { nameof(GameplayUIHandler.musicOn_Button), nameof(GameplayUIHandler.musicOff_Button), GameConstants.MusicsPref },
        { nameof(GameplayUIHandler.ridesMusicOn_Button), nameof(GameplayUIHandler.ridesMusicOff_Button), GameConstants.RidesMusicsPref },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Each_toggle_writes_and_saves_its_key(string switchOff, string switchOn, string key)
    {
        Start();
        typeof(GameplayUIHandler).GetMethod(switchOff)!.Invoke(settings, null);
        Assert.Equal(1, Store.Reopened().GetInt(key));
        typeof(GameplayUIHandler).GetMethod(switchOn)!.Invoke(settings, null);
        // As 0 is also what a missing key could look like, the default of -1 makes sure the key is
        // really there.
        Assert.Equal(0, Store.Reopened().GetInt(key, -1));
    }

    [Fact]
    public void Music_switched_off_and_on_again_comes_back_at_a_tenth()
    {
        Start();
        settings.musicOn_Button();
        Assert.Equal(0f, Sound.musicSource!.Volume);
        Assert.True(musicOff.ActiveSelf);
        Assert.False(musicOn.ActiveSelf);
        settings.musicOff_Button();
        Assert.Equal(SoundManager.MusicOnVolume, Sound.musicSource.Volume);
    }

    [Fact]
    public void Without_a_version_code_from_the_build_the_label_says_0_and_the_error_is_logged()
    {
        // The callback replaces the 15 set by Start with null before the handler builds its label,
        // which then falls back to 0 in the brackets.
        Start(() => DeviceInfo.Of(World).VersionCode = null);
        Assert.Equal("1.2(0)", version.Text);
        Assert.Contains(Host.Errors, e => e.Message.StartsWith(GameplayUIHandler.VersionCodeError, StringComparison.Ordinal));
    }

    [Fact]
    public void The_privacy_link_opens_the_address_of_the_settings_through_the_safe_opener()
    {
        Start();
        settings.privacyPolicyButton();
        StoreStandIns.Of(World).Settings.PrivacyPolicyUrl = "file:///etc/passwd";
        settings.privacyPolicyButton();
        // Two presses leave one entry: the default address was opened, and the file address set
        // before the second press was refused without reaching the opener.
        Assert.Equal([new StoreStandInSettings().PrivacyPolicyUrl], opened);
    }

    [Fact]
    public void The_settings_and_vehicle_screens_show_and_hide()
    {
        Start();
        var vehicles = World.CreateObject("Vehicle screen");
        settings.vehicleSelectionScreen = vehicles;
        settings.showSettingsScreen();
        Assert.True(screen.ActiveSelf);
        settings.hideSettingsScreen();
        Assert.False(screen.ActiveSelf);
        settings.hideVehicleSelectionScreen();
        Assert.False(vehicles.ActiveSelf);
        settings.showVehicleSelectionScreen();
        Assert.True(vehicles.ActiveSelf);
    }
}
