using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game;
using static Content.Build;
using static Engine.Audio.ClipSynth;

namespace Content.Park.RideContent;

/// <summary>
/// The riders' screams and the emojis that go with them (scream i shows emoji i), and each ride's music:
/// made in code, once per scene. The park manager gets the screams, the hub the emoji templates.
/// </summary>
internal static class RideSounds
{
    /// <summary>Scream and emoji pairs: a glide of the voice, and the face's colour and mouth.</summary>
    private static readonly (string Name, float From, float To, float Seconds, Color Face, float Mouth)[] Screams =
    [
        ("whee", 500f, 1100f, 1.4f, Color.Hex("#FFD23F"), 0.3f),
        ("woo", 700f, 450f, 0.9f, Color.Hex("#FFB347"), 0.2f),
        ("aaah", 900f, 1300f, 1.9f, Color.Hex("#FF6B6B"), 0.42f),
        ("yay", 600f, 900f, 0.8f, Color.Hex("#8AE07A"), 0.25f),
        ("oh", 450f, 380f, 0.9f, Color.Hex("#7FD1FF"), 0.15f),
        ("hee", 1000f, 1400f, 0.9f, Color.Hex("#F49AC2"), 0.18f),
        ("wow", 520f, 760f, 0.9f, Color.Hex("#FFE66D"), 0.33f),
        ("eek", 1200f, 1700f, 1.8f, Color.Hex("#C3A6FF"), 0.38f),
        ("ha", 380f, 420f, 0.5f, Color.Hex("#FFD23F"), 0.12f),
    ];

    /// <summary>Gives the park manager its scream clips and the hub its emoji templates, unless the scene already has them.</summary>
    public static void Build(World world, ParkManagerScript_Handler park, GameplayScript_Handler? hub)
    {
        if (park.peopleSoundsOnRide.Length == 0)
        {
            var clips = new AudioClip?[Screams.Length];
            for (int i = 0; i < clips.Length; i++)
            {
                var s = Screams[i];
                clips[i] = Sweep("scream " + s.Name, s.From, s.To, s.Seconds, new Envelope(0.05f, 0.2f, 0.7f, 0.3f), Wave.Triangle, 0.3f);
            }
            park.peopleSoundsOnRide = clips;
        }
        if (hub is not null && hub.EmojisforAIPrefab.Length == 0)
        {
            var emojis = new SceneObject?[Screams.Length];
            for (int i = 0; i < emojis.Length; i++) emojis[i] = Emoji(world, Screams[i].Name, Screams[i].Face, Screams[i].Mouth);
            hub.EmojisforAIPrefab = emojis;
        }
    }

    /// <summary>A round face with two eyes and an open mouth, lit from within so it reads over the crowd.</summary>
    private static SceneObject Emoji(World world, string name, Color face, float mouth)
    {
        var root = world.CreateTemplate("Emoji " + name);
        var head = Shape(world, "Face", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.7f), face, root);
        head.Emission = face.Scale(0.35f);
        foreach (float x in new[] { -0.14f, 0.14f })
            Shape(world, "Eye", PrimitiveKind.Sphere, new Vector3(x, 0.1f, -0.3f), new Vector3(0.1f, 0.14f, 0.06f), Color.Hex("#222222"), root);
        Shape(world, "Mouth", PrimitiveKind.Sphere, new Vector3(0, -0.13f, -0.3f), new Vector3(0.26f, mouth, 0.06f), Color.Hex("#6B1F1F"), root);
        return root;
    }

    /// <summary>A ride's music bed: a short looping chord with a beat, one key per ride.</summary>
    public static AudioClip Music(string ride, int rootMidi, int pulses) =>
        Loop(ride + " music", [Note(rootMidi), Note(rootMidi + 4), Note(rootMidi + 7), Note(rootMidi + 12)], 4f, Wave.Triangle, 0.18f, pulsesPerLoop: pulses, pulseDepth: 0.45f);
}
