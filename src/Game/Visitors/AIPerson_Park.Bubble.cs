using Engine;

namespace Game;

// The thought bubble: while waiting for room at its next stop, the visitor shows that stop's picture now
// and then, and the bubble faces the way the player camera looks.
public sealed partial class AIPerson_Park
{
    public const float BubbleShownMin = 3f, BubbleShownMax = 7f;
    public const float BubbleHiddenMin = 20f, BubbleHiddenMax = 26f;

    private Routine? bubbleLoop;
    // The bubble is shown (the Thinking part of the stage, kept by Mark); while it is not, the late call rests.
    private bool bubbleShown;

    /// <summary>Starts the bubble loop (it replaces one already running).</summary>
    public void showThoughtBubble()
    {
        bubbleLoop?.Stop();
        StartRoutine(ref bubbleLoop, waitForShowThoughtBubble());
    }

    private RoutineBodies<BubbleLoop> bubbleLoops = new();

    /// <summary>
    /// The bubble loop: while the visitor waits where it arrived with a stop ahead, the stop's picture shows for
    /// 3-7 s, then the bubble hides for 20-26 s. Its body is reused.
    /// </summary>
    private BubbleLoop waitForShowThoughtBubble()
    {
        var body = bubbleLoops.Rent();
        body.Person = this;
        return body;
    }

    private sealed class BubbleLoop : RoutineBody
    {
        public AIPerson_Park? Person;

        public override bool MoveNext()
        {
            var p = Person!;
            if (Step == 1)
            {
                if (p.peopleThoughtBubble.Exists()) p.peopleThoughtBubble.SetActive(false);
                p.isShowThoughtBubbles = false;
                Step = 2;
                Current = WaitFor.Seconds(p.Random.Range(BubbleHiddenMin, BubbleHiddenMax));
                return true;
            }
            if (!(p.isWaitingForRide && p.isReached && p.destinationRides.Count > 0)) return false;
            p.currentThoughtBubble = ParkManagerScript_Handler.RideIdOf(p.destinationRides[0]);
            p.ShowBubblePicture(p.currentThoughtBubble);
            p.isShowThoughtBubbles = true;
            Step = 1;
            Current = WaitFor.Seconds(p.Random.Range(BubbleShownMin, BubbleShownMax));
            return true;
        }
    }

    private void ShowBubblePicture(int rideId)
    {
        if (!peopleThoughtBubble.Exists()) return;
        peopleThoughtBubble.SetActive(true);
        if (bubblePicture is null) return;
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists())
        {
            bubblePicture.Picture = null;
            return;
        }
        var pictures = hub.AiThoughtBubblesSprites;
        if (rideId < 0 || rideId >= pictures.Count)
        {
            Log.Warning($"Visitor '{Name}': no thought-bubble picture for ride {rideId} (the hub has {pictures.Count})");
            bubblePicture.Picture = null;
            return;
        }
        bubblePicture.Picture = pictures[rideId];
    }

    /// <summary>After all per-frame work: the shown bubble turns to face the same way as the player camera.</summary>
    protected override void OnLateFrame()
    {
        if (!bubbleShown || !peopleThoughtBubble.Exists()) return;
        var hub = GameplayScript_Handler.gsh;
        if (hub is null || !hub.player_Cam.Exists()) return;
        // Looking at (position + camera forward) with the camera's up is the camera's own rotation.
        peopleThoughtBubble.Transform.Rotation = hub.player_Cam.Transform.Rotation;
    }
}
