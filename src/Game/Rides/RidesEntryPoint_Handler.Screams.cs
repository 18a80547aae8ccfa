using Engine;

namespace Game;

// Riders who scream: which boarding makes a rider scream, the scream with its emoji, and its end.
public sealed partial class RidesEntryPoint_Handler
{
    /// <summary>Seconds the emoji stays after its scream ended.</summary>
    public const float EmojiLingerSeconds = 1f;

    /// <summary>The scream playing now (its clip index), or -1.</summary>
    public int PlayingScream => isPlayPeopleSound ? audioClip : -1;

    /// <summary>
    /// At boarding k (counting round the seats) a rider screams when k is 0, 4, 7, 10, … and the seat at
    /// position k holds someone; a ride with 4 seats or fewer screams only when the count is at 0.
    /// </summary>
    private void ScreamRule()
    {
        int k = currentIndexForSoundAndExpression;
        bool screams = k == 0 || (k >= 4 && (k - 4) % 3 == 0);
        if (screams && k < numberTimeList.Count)
        {
            var person = numberTimeList[k].person;
            if (person.Exists()) playPeopleSoundOnRide(person);
        }
        k++;
        if (k >= numberTimeList.Count) k = 0;
        currentIndexForSoundAndExpression = k;
    }

    /// <summary>Starts a scream with the matching emoji above <paramref name="person"/>, unless one is playing.</summary>
    public void playPeopleSoundOnRide(SceneObject person)
    {
        if (peoplesAudioSource is null || peoplesAudioSource.Clip is not null || isPlayPeopleSound) return;
        var park = ParkManagerScript_Handler.pmsh;
        var clips = park.Exists() ? park.peopleSoundsOnRide : null;
        if (clips is null || clips.Length == 0) return; // no screams in this park
        isPlayPeopleSound = true;
        audioClip = Random.Range(0, clips.Length);
        peoplesAudioSource.Clip = clips[audioClip];
        peoplesAudioSource.Play();
        var hub = GameplayScript_Handler.gsh;
        var emoji = hub.Exists() ? hub.InstantiateEmojis(person, audioClip) : null;
        StartDetachedRoutine(waitForAudioSourceClipNull(person, emoji));
    }

    /// <summary>How long scream <paramref name="clip"/> holds its emoji.</summary>
    public static float ScreamSeconds(int clip) => clip switch
    {
        0 => 1.5f,
        1 or 3 or 4 or 5 or 6 => 1f,
        2 or 7 => 2f,
        _ => 0f,
    };

    private RoutineBodies<ScreamEnd> screamEnds = new();

    /// <summary>Holds the scream's emoji for the scream's length, then ends the scream and gives the emoji back. Its body is reused.</summary>
    private ScreamEnd waitForAudioSourceClipNull(SceneObject person, SceneObject? emojiInstance)
    {
        var body = screamEnds.Rent();
        body.Entry = this;
        body.Emoji = emojiInstance;
        return body;
    }

    private sealed class ScreamEnd : RoutineBody
    {
        public RidesEntryPoint_Handler? Entry;
        public SceneObject? Emoji;

        public override bool MoveNext()
        {
            var e = Entry!;
            if (Step == 0)
            {
                Step = 1;
                float hold = ScreamSeconds(e.audioClip);
                if (hold > 0f)
                {
                    Current = WaitFor.Seconds(hold);
                    return true;
                }
            }
            if (e.peoplesAudioSource is not null) e.peoplesAudioSource.Clip = null;
            e.isPlayPeopleSound = false;
            if (Emoji.Exists()) ObjectPool.Of(e.World).Give(Emoji, EmojiLingerSeconds);
            return false;
        }

        protected override void Clear()
        {
            Entry = null;
            Emoji = null;
        }
    }
}
