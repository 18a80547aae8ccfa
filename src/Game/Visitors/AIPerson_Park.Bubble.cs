using Engine;

namespace Game;

// The thought bubble: while waiting for room at its next stop, the visitor shows that stop's picture now
// and then, and the bubble faces the way the player camera looks.
public sealed partial class AIPerson_Park
{
    public const float BubbleShownMin = 3f, BubbleShownMax = 7f;
    public const float BubbleHiddenMin = 20f, BubbleHiddenMax = 26f;

    private Routine? bubbleLoop;

    /// <summary>Starts the bubble loop (it replaces one already running).</summary>
    public void showThoughtBubble()
    {
        bubbleLoop?.Stop();
        bubbleLoop = StartRoutine(waitForShowThoughtBubble());
    }

    private IEnumerator<WaitFor> waitForShowThoughtBubble()
    {
        while (isWaitingForRide && isReached && destinationRides.Count > 0)
        {
            currentThoughtBubble = ParkManagerScript_Handler.RideIdOf(destinationRides[0]);
            ShowBubblePicture(currentThoughtBubble);
            isShowThoughtBubbles = true;
            yield return WaitFor.Seconds(Random.Range(BubbleShownMin, BubbleShownMax));
            if (peopleThoughtBubble.Exists()) peopleThoughtBubble.SetActive(false);
            isShowThoughtBubbles = false;
            yield return WaitFor.Seconds(Random.Range(BubbleHiddenMin, BubbleHiddenMax));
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
        if (!isShowThoughtBubbles || !peopleThoughtBubble.Exists()) return;
        var hub = GameplayScript_Handler.gsh;
        if (hub is null || !hub.player_Cam.Exists()) return;
        // Looking at (position + camera forward) with the camera's up is the camera's own rotation.
        peopleThoughtBubble.Transform.Rotation = hub.player_Cam.Transform.Rotation;
    }
}
