/*
 * Tests the sound manager inside the hub world: music and effect volumes, which clip plays on
 * which source, stored switches, the single instance and the limits on repeated sounds. Start
 * loads the hub, runs one step and picks up the instance from SoundManager._SoundManager, so it
 * comes first in the tests that touch the manager. Plays are counted by clip name on the silent
 * backend, with no audio device needed. The synthesised clips are also checked on their own,
 * without a world.
 */
using Engine;
using Engine.Audio;

namespace Game.Tests.Core;

public class SoundManagerTests : GameTest
{
    private readonly HubFixture scene = new();
    private SoundManager sound = null!;

    private void Start()
    {
        Host.Load(scene.Build);
        Host.Step();
        sound = SoundManager._SoundManager!;
    }

    private SilentAudioBackend Played => AudioSystem.Of(World).Silent!;

    /// <summary>
    /// The five sources that the sound switch governs. Music and the two bus sources are left out
    /// on purpose, since switching sound off must not change them.
    /// </summary>
    private AudioSource[] Effects =>
    [
        sound.buttonClickSource!, sound.notificationSource!, sound.busArrivalScreenSource!,
        sound.ticketCollectingSource!, sound.cashCollectingSource!,
    ];

    [Fact]
    public void The_hub_s_first_frame_starts_the_gameplay_music_as_a_loop()
    {
        Start();
        Assert.True(sound.musicSource!.IsPlaying);
        Assert.True(sound.musicSource.Loop);
        Assert.Same(sound.gamePlaySound, sound.musicSource.Clip);
        Assert.All(Effects, s => Assert.False(s.Loop));
    }

    /// <summary>
    /// The method names are looked up by reflection. A name added here also needs an arm in the
    /// switch of the test below, whose default arm stands for the cash sound.
    /// </summary>
    public static TheoryData<string> Plays => new()
    {
        nameof(SoundManager.playButtonClickSound), nameof(SoundManager.playNotificationSound),
        nameof(SoundManager.playBusArrivalScreenSound), nameof(SoundManager.playTicketCollectingSound),
        nameof(SoundManager.playCashCollectingSound),
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Each_interface_sound_plays_its_own_clip_on_its_own_source_from_the_start(string method)
    {
        Start();
        var (source, clip) = method switch
        {
            nameof(SoundManager.playButtonClickSound) => (sound.buttonClickSource!, sound.buttonClickSound!),
            nameof(SoundManager.playNotificationSound) => (sound.notificationSource!, sound.notificationSound!),
            nameof(SoundManager.playBusArrivalScreenSound) => (sound.busArrivalScreenSource!, sound.busArrivalScreenSound!),
            nameof(SoundManager.playTicketCollectingSound) => (sound.ticketCollectingSource!, sound.ticketCollectingSound!),
            _ => (sound.cashCollectingSource!, sound.cashCollectingSound!),
        };
        var play = typeof(SoundManager).GetMethod(method)!;
        play.Invoke(sound, null);
        // Moves the clock on between the two plays, so that the start tick checked at the end can
        // only belong to the second one.
        Host.Step();
        play.Invoke(sound, null); // again while it still sounds: it restarts
        Assert.Same(clip, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, Played.CountOf(clip.Name));
        // The voice began in the current tick, which shows a restart from the beginning and not
        // the first play running on.
        Assert.Equal(World.Tick, source.Voice!.StartTick);
    }

    [Fact]
    public void Music_on_plays_at_a_tenth_and_switching_it_off_and_on_restores_that()
    {
        Start();
        sound.musicOff();
        Assert.Equal(0f, sound.musicSource!.Volume);
        Assert.Equal(1, Store.Reopened().GetInt(GameConstants.MusicsPref));
        sound.musicOn();
        Assert.Equal(0.1f, sound.musicSource.Volume);
        Assert.Equal(0, Store.Reopened().GetInt(GameConstants.MusicsPref));
    }

    [Fact]
    public void Sound_off_silences_the_five_effect_sources_but_not_the_bus_or_the_music()
    {
        Start();
        // Puts the music at its known volume of 0.1 first, so the check after soundOff shows that
        // the music was left alone.
        sound.musicOn();
        sound.soundOff();
        Assert.All(Effects, s => Assert.Equal(0f, s.Volume));
        Assert.Equal(1f, sound.BusSfxAudioSource!.Volume);
        Assert.Equal(1f, sound.BusEnviormentSFXSource!.Volume);
        Assert.Equal(0.1f, sound.musicSource!.Volume);
        Assert.Equal(1, Store.Reopened().GetInt(GameConstants.SoundsPref));
        sound.soundOn();
        Assert.All(Effects, s => Assert.Equal(1f, s.Volume));
        Assert.Equal(0, Store.Reopened().GetInt(GameConstants.SoundsPref));
    }

    [Fact]
    public void A_second_sound_manager_destroys_itself()
    {
        Start();
        // The copy gets its own name so that the search below can tell it from the first manager.
        // One step later it must be gone, with the static instance still pointing at the first.
        World.Build(w => HubFixture.BuildSound(w).Object.Name = "Sound copy");
        Host.Step();
        Assert.Same(sound, SoundManager._SoundManager);
        Assert.Null(World.Find("Sound copy"));
    }

    [Fact]
    public void A_second_notification_plays_no_second_sound()
    {
        Start();
        scene.Hub.showInGameNotification(3f);
        // Comes in the same tick, with the first 3 s notification still showing, so the count
        // stays at 1.
        scene.Hub.showInGameNotification(3f);
        Assert.Equal(1, Played.CountOf(sound.notificationSound!.Name));
    }

    [Fact]
    public void The_hub_s_cash_sound_plays_at_most_once_per_twentieth_of_a_second()
    {
        Start();
        scene.Hub.playCashCollectingSound();
        Host.Step(2);
        scene.Hub.playCashCollectingSound(); // 2 ticks = 0.033 s later: gated
        Host.Step(2);
        scene.Hub.playCashCollectingSound(); // 4 ticks = 0.067 s: plays
        // Three calls give two plays: the first and the third, which comes after the 0.05 s gap
        // has passed.
        Assert.Equal(2, Played.CountOf(sound.cashCollectingSound!.Name));
    }

    [Fact]
    public void The_twelve_sounds_are_distinct_short_and_within_range()
    {
        var all = GameSounds.All;
        Assert.Equal(12, all.Count);
        Assert.Equal(12, all.Select(c => c.Name).Distinct().Count());
        foreach (var clip in all)
        {
            Assert.True(clip.Samples.Length > 0, clip.Name);
            // The loudest sample must exceed 0.05, so that no clip is practically silent, and stay
            // within 1, the full range of a sample.
            Assert.True(clip.Samples.Max(Math.Abs) is > 0.05f and <= 1f, clip.Name);
            // Only the gameplay music may run longer than about two seconds; the extra 0.01 leaves
            // room for rounding.
            Assert.True(clip == GameSounds.GameplayMusic || clip.Length <= 2.01f, $"{clip.Name} is {clip.Length} s");
        }
        // The engine loop joins like any of its own cycles: the wrap is no bigger a jump than one inside the clip.
        var hum = GameSounds.BusEngine.Samples;
        float largestStep = 0f;
        // Finds the biggest jump between neighbouring samples. The jump from the last sample back
        // to the first is then held to that measure, as a larger one could be heard as a click on
        // each loop.
        for (int i = 1; i < hum.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(hum[i] - hum[i - 1]));
        Assert.True(Math.Abs(hum[0] - hum[^1]) <= largestStep + 1e-4f);
    }

    [Fact]
    public void A_missing_source_is_logged_and_skipped()
    {
        Start();
        // With the source gone, the call must log a warning that names the field and return,
        // without an exception being counted in the world.
        sound.ticketCollectingSource = null;
        sound.playTicketCollectingSound();
        Assert.True(Host.LogSink.Contains("ticketCollectingSource", LogLevel.Warning));
        Assert.Equal(0, World.ExceptionCount);
    }
}
