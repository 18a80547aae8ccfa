using Engine;
using Engine.Audio;
using Engine.Motion;
using Engine.Physics;

namespace Game;

/// <summary>
/// A roadside prop's volume: when the player's vehicle drives in, the prop goes off once (it moves along its
/// short path and plays its sounds); leaving stops the prop's own sound. It goes off again only after it has
/// been hidden and shown (the next trip).
/// </summary>
public sealed class PropsAnimationController : Component
{
    [MayBeUnset("a prop may only sound")]
    public SplineFollower? Prop;
    [MayBeUnset("a prop may only move")]
    public AudioClip? PropSFXSound;
    [MayBeUnset("a prop may have no sound of its own")]
    public AudioSource? PropsAudioSource;

    private bool OnceOnly;

    /// <summary>The prop has gone off since it was last shown.</summary>
    public bool HasGoneOff => OnceOnly;

    protected override void OnTriggerEnter(Collider other)
    {
        if (OnceOnly || other.Object.Tag != GameTags.Vehicle) return;
        OnceOnly = true;
        if (Prop.Exists()) Prop.Play();
        var sound = SoundManager._SoundManager;
        if (PropSFXSound is not null && sound.Exists() && sound.BusEnviormentSFXSource.Exists())
            sound.BusEnviormentSFXSource.PlayOneShot(PropSFXSound);
        if (PropsAudioSource.Exists()) PropsAudioSource.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Tag == GameTags.Vehicle && PropsAudioSource.Exists()) PropsAudioSource.Stop();
    }

    protected override void OnSwitchOff() => OnceOnly = false;
}
