using Engine;
using Engine.Audio;

namespace Game;

/// <summary>
/// The park scene's sound service (<see cref="_SoundManager"/>): the shared clips and sources, the interface
/// and cash sounds, and the sound and music switches with their saved settings. Other components take its
/// clips and sources directly (the trip music, the crash and passenger sounds on the bus source, the props
/// on the environment source). A second copy destroys itself; it does not survive a scene load.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The live sound manager of the world this thread runs.</summary>
    public static SoundManager? _SoundManager => Singleton.Of<SoundManager>();

    /// <summary>Music volume while music is on.</summary>
    public const float MusicOnVolume = 0.1f;

    // Clips (the scene may set its own; missing ones are made in code).
    public AudioClip? gamePlaySound;
    public AudioClip? buttonClickSound;
    public AudioClip? notificationSound;
    public AudioClip? busArrivalScreenSound;
    public AudioClip? ticketCollectingSound;
    public AudioClip? cashCollectingSound;
    public AudioClip? AiMovingTowardBusSound;
    public AudioClip? BusBgSound;
    public AudioClip? TrainStartSound;
    public AudioClip? TrainStopSound;
    public AudioClip? BusHitAnimal;
    public AudioClip? BusHitWithProps;

    // Sources.
    public AudioSource? musicSource;
    public AudioSource? buttonClickSource;
    public AudioSource? notificationSource;
    public AudioSource? busArrivalScreenSource;
    public AudioSource? ticketCollectingSource;
    public AudioSource? cashCollectingSource;
    public AudioSource? BusEnviormentSFXSource;
    public AudioSource? BusSfxAudioSource;

    protected override void OnCreate()
    {
        if (!Singleton.Serve(this))
        {
            Destroy(Object);
            return;
        }
        FillMissingClips();
        Configure(musicSource, loop: true);
        if (musicSource is not null) musicSource.Channel = AudioChannel.Music;
        Configure(buttonClickSource, loop: false);
        Configure(notificationSource, loop: false);
        Configure(busArrivalScreenSource, loop: false);
        Configure(ticketCollectingSource, loop: false);
        Configure(cashCollectingSource, loop: false);
    }

    protected override void OnDestroyed()
    {
        Singleton.Leave(this);
    }

    private void FillMissingClips()
    {
        gamePlaySound ??= GameSounds.GameplayMusic;
        buttonClickSound ??= GameSounds.ButtonClick;
        notificationSound ??= GameSounds.Notification;
        busArrivalScreenSound ??= GameSounds.BusArrival;
        ticketCollectingSound ??= GameSounds.TicketCollecting;
        cashCollectingSound ??= GameSounds.CashCollecting;
        AiMovingTowardBusSound ??= GameSounds.PassengersWalking;
        BusBgSound ??= GameSounds.BusEngine;
        TrainStartSound ??= GameSounds.TrainStart;
        TrainStopSound ??= GameSounds.TrainStop;
        BusHitAnimal ??= GameSounds.BusHitAnimal;
        BusHitWithProps ??= GameSounds.BusHitProps;
    }

    private static void Configure(AudioSource? source, bool loop)
    {
        if (source is null) return;
        source.PlayOnSwitchOn = false;
        source.Loop = loop;
    }

    /// <summary>The gameplay music on the music source.</summary>
    public void playGameplaySounds() => PlayFromStart(musicSource, gamePlaySound, nameof(musicSource));

    public void playButtonClickSound() => PlayFromStart(buttonClickSource, buttonClickSound, nameof(buttonClickSource));
    public void playNotificationSound() => PlayFromStart(notificationSource, notificationSound, nameof(notificationSource));
    public void playBusArrivalScreenSound() => PlayFromStart(busArrivalScreenSource, busArrivalScreenSound, nameof(busArrivalScreenSource));
    public void playTicketCollectingSound() => PlayFromStart(ticketCollectingSource, ticketCollectingSound, nameof(ticketCollectingSource));
    public void playCashCollectingSound() => PlayFromStart(cashCollectingSource, cashCollectingSound, nameof(cashCollectingSource));

    private void PlayFromStart(AudioSource? source, AudioClip? clip, string what)
    {
        if (source is null || !source.IsAlive)
        {
            Log.Warning($"Sound manager: {what} is not set in the scene");
            return;
        }
        source.Stop();
        source.Clip = clip;
        source.Play();
    }

    // The settings switches: the five effect sources and the music; the bus and ride sources are not touched.

    public void soundOn() => SetEffects(1f, 0);
    public void soundOff() => SetEffects(0f, 1);

    public void musicOn() => SetMusic(MusicOnVolume, 0);
    public void musicOff() => SetMusic(0f, 1);

    private void SetEffects(float volume, int stored)
    {
        SetVolume(buttonClickSource, volume);
        SetVolume(notificationSource, volume);
        SetVolume(busArrivalScreenSource, volume);
        SetVolume(ticketCollectingSource, volume);
        SetVolume(cashCollectingSource, volume);
        Prefs.SetInt(GameConstants.SoundsPref, stored);
        Prefs.Save();
    }

    private void SetMusic(float volume, int stored)
    {
        SetVolume(musicSource, volume);
        Prefs.SetInt(GameConstants.MusicsPref, stored);
        Prefs.Save();
    }

    private static void SetVolume(AudioSource? source, float volume)
    {
        if (source is not null) source.Volume = volume;
    }
}
