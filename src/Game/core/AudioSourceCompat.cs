using Engine.Audio;

namespace Game;

// Temporary until the engine's audio sources play: keeps the sound manager compiling.
internal static class AudioSourceCompat
{
    public static void Play(this AudioSource source) { }
    public static void Stop(this AudioSource source) { }
}
