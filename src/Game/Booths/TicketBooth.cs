using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Device;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>
/// The booth cycle, written once for the gate, the ride booths and the stalls. A booth is a trigger volume
/// beside the head of one queue, served by the player (who walks in and stays) or by a hired collector (for
/// good). The steps, in order:
/// <list type="number">
/// <item>Enter: the player walks in; the drone button goes off (its state is remembered) and the stay starts.</item>
/// <item>Stay: 1 s later, if the player is still in, it glides onto <see cref="playerPoint"/>.</item>
/// <item>Poll: after the glide, the booth looks for a served, ready head every <see cref="PollSeconds"/>
/// (a hired booth waits 0.5 s more before each look) and starts the ticket cycle.</item>
/// <item>Ticket cycle: one visitor per pass (collect pose, notes into the pile, sound, hand-over, the queue
/// moves up, one visitor fetched to the tail), then 0.1 s and the next pass, until the booth is unserved.</item>
/// <item>Exit: the player walks out; the ring hides and the drone button gets back the state it had.</item>
/// </list>
/// Every entry and exit takes a new token: a stay, glide or poll of an earlier entry does nothing. At most one
/// ticket cycle runs; a pass that has taken a head always finishes it, and clears the collect pose it set.
/// Booths fill in the differing steps: admission, taking the head, the notes, the hand-over, the refill
/// source, the tutorial step and whether to go on after a pass.
/// </summary>
public abstract class TicketBooth : Component
{
    /// <summary>Seconds the player must stay before the glide.</summary>
    public const float StaySeconds = 1f;
    /// <summary>A hired booth's extra wait before each look.</summary>
    public const float HiredPollWait = 0.5f;
    /// <summary>The collect pose before the notes, and after the hand-over.</summary>
    public const float CollectPoseSeconds = 0.5f, CollectPoseEndSeconds = 0.2f;
    /// <summary>Between two visitors moving up, and after the last (or with nobody to move).</summary>
    public const float MoveUpStep = 0.1f, MoveUpEnd = 0.5f;
    /// <summary>Between two passes of the ticket cycle.</summary>
    public const float CycleGap = 0.1f;
    /// <summary>Between two cash notes of one fare.</summary>
    public const float NoteGap = 0.1f;
    /// <summary>The player's animator parameter while collecting.</summary>
    public const string isTicketCollect = "isTicketCollect";

    /// <summary>The object that carries this booth's queue.</summary>
    public SceneObject? peopleStorage;
    /// <summary>The booth's ring: shown when the glide ends, hidden when the player leaves.</summary>
    public UIImage? ticketCollectorTriggerFill_Image;
    /// <summary>The cash note created above a paying visitor.</summary>
    [Template]
    public SceneObject? cashPrefab;
    /// <summary>Where a serving player stands and which way it faces.</summary>
    public SceneObject? playerPoint;
    /// <summary>The booth is served, by the player or by a hired collector.</summary>
    public bool isEnter;
    /// <summary>A hired collector serves the booth: the player's comings and goings are ignored.</summary>
    public bool isTicketCollectorHire;
    /// <summary>A visitor is being served (at most one at a time).</summary>
    public bool isStartTicketProcess;

    private int token;
    private bool droneButtonWasInteractable = true;
    // This booth turned the drone button off and owes it back.
    private bool droneButtonHeld;
    // The player's object stands in the volume (whatever its tag, and whoever serves).
    private bool playerInside;
    private Routine? poll;
    private Routine? cycle;

    /// <summary>Seconds between two looks of a player-served booth.</summary>
    protected abstract float PollSeconds { get; }

    /// <summary>The queue this booth serves, or null.</summary>
    public TicketingLineStorage? Queue => peopleStorage.Exists() ? peopleStorage.GetComponent<TicketingLineStorage>() : null;

    /// <summary>The ticket cycle is running.</summary>
    public bool IsCycleRunning => cycle is { IsFinished: false };

    /// <summary>The poll is running.</summary>
    public bool IsPolling => poll is { IsFinished: false };

    /// <summary>How many glides this booth asked for (one per stay that lasted).</summary>
    public int GlideRequests { get; private set; }

    /// <summary>A ready visitor stands at the head and nobody is being served (the hired collector's animation reads it).</summary>
    public bool isPeopleInTicketLine() => !isStartTicketProcess && IsHeadReady() && CanServeMore();

    private bool IsHeadReady()
    {
        var q = Queue;
        return q is not null && q.Count > 0 && q.IsHeadReady;
    }

    /// <summary>Room for one more rider beyond the queue's own (the train's capacity); true elsewhere.</summary>
    protected virtual bool CanServeMore() => true;

    /// <summary>Someone serves the booth (a vending machine also serves itself).</summary>
    protected virtual bool IsServed => isEnter;

    /// <summary>The player's object, whatever tag it carries now.</summary>
    protected bool IsPlayerObject(SceneObject other)
    {
        var hub = Hub;
        return other.Tag == GameTags.Player || (hub.Exists() && hub.player.Exists() && hub.player.Object == other);
    }

    /// <summary>The player's object stands in the booth's volume.</summary>
    public bool IsPlayerInside => playerInside;

    // 1. Enter and 5. Exit ----------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != GameTags.Player) return;
        playerInside = true;
        if (isEnter || isTicketCollectorHire) return;
        isEnter = true;
        int mine = ++token;
        HoldDroneButton();
        StartRoutine(Stay(mine));
    }

    protected override void OnTriggerExit(Collider other)
    {
        // A player pushing a trolley carries another tag, yet its leaving still counts.
        if (!IsPlayerObject(other.Object)) return;
        playerInside = false;
        // A hired booth ignores the player, but the drone button it took from the player goes back.
        if (isTicketCollectorHire) ReleaseDroneButton();
        if (!isEnter || isTicketCollectorHire) return;
        isEnter = false;
        token++;
        SetRing(false);
        ReleaseDroneButton();
        OnPlayerLeft();
    }

    private void HoldDroneButton()
    {
        var button = Hub?.EnableDroneButton;
        if (!button.Exists() || droneButtonHeld) return;
        droneButtonWasInteractable = button.Interactable;
        button.Interactable = false;
        droneButtonHeld = true;
    }

    private void ReleaseDroneButton()
    {
        if (!droneButtonHeld) return;
        droneButtonHeld = false;
        var button = Hub?.EnableDroneButton;
        if (button.Exists()) button.Interactable = droneButtonWasInteractable;
    }

    /// <summary>The booth's own reset when the player leaves.</summary>
    protected virtual void OnPlayerLeft() { }

    // 2. Stay and the glide ---------------------------------------------------------------------------------

    private IEnumerator<WaitFor> Stay(int mine)
    {
        yield return WaitFor.Seconds(StaySeconds);
        if (mine != token || !isEnter) yield break;
        var hub = Hub;
        if (!hub.Exists() || !playerPoint.Exists() || ticketCollectorTriggerFill_Image is null)
        {
            Log.Warning($"Booth '{Name}': no hub, stand point or ring; serving without the glide");
            GlideEnded(mine);
            yield break;
        }
        GlideRequests++;
        var p = playerPoint.Transform;
        hub.PlayerMoveSmoothlyOnTrigger(p.Position, p.Rotation, ticketCollectorTriggerFill_Image.Object, () => GlideEnded(mine));
    }

    /// <summary>The glide's end: the ring and the poll only if this entry still serves the booth.</summary>
    private void GlideEnded(int mine)
    {
        if (mine != token || !isEnter || isTicketCollectorHire)
        {
            // The hub has just shown the ring for an entry that is over; a newer entry shows it at its own
            // glide's end (a newer glide replaces an older one), and a hired booth keeps it.
            if (!isTicketCollectorHire) SetRing(false);
            return;
        }
        SetRing(true);
        StartPoll();
    }

    // 6. The hired mode --------------------------------------------------------------------------------------

    /// <summary>
    /// A hired collector takes the booth for good: it is served, the ring shows, the poll starts. A player
    /// serving the booth at that moment is released: the drone button gets back the state it had.
    /// </summary>
    public void StartHired()
    {
        if (isEnter && !isTicketCollectorHire) ReleaseDroneButton();
        isTicketCollectorHire = true;
        isEnter = true;
        token++;
        SetRing(true);
        StartPoll();
    }

    /// <summary>
    /// A hire that runs out: with the player standing in the booth the player serves again (ring and poll);
    /// otherwise the booth is unserved, its ring hidden and the drone button back as the player left it.
    /// </summary>
    public void EndHired()
    {
        if (!isTicketCollectorHire) return;
        isTicketCollectorHire = false;
        token++;
        if (playerInside && Hub.Exists() && Hub.player.Exists() && Hub.player.Object.Tag == GameTags.Player)
        {
            isEnter = true;
            HoldDroneButton();
            SetRing(true);
            StartPoll();
            return;
        }
        isEnter = false;
        SetRing(false);
        ReleaseDroneButton();
        OnPlayerLeft();
    }

    /// <summary>The hired collector goes: the booth is unserved until the player walks in again.</summary>
    public void StopHired()
    {
        if (!isTicketCollectorHire) return;
        isTicketCollectorHire = false;
        isEnter = false;
        token++;
        SetRing(false);
    }

    // 3. The poll ---------------------------------------------------------------------------------------------

    /// <summary>Starts the poll (a poll already running is replaced).</summary>
    protected void StartPoll()
    {
        poll?.Stop();
        StartRoutine(ref poll, Poll(token));
    }

    private readonly RoutineBodies<PollBody> polls = new();
    private readonly RoutineBodies<CycleBody> cycles = new();

    /// <summary>The poll routine: looks until a ready head is found while served, then starts the ticket cycle. Its body is reused.</summary>
    protected IEnumerator<WaitFor> Poll(int mine)
    {
        var body = polls.Rent();
        body.Booth = this;
        body.Mine = mine;
        return body;
    }

    private sealed class PollBody : RoutineBody
    {
        public TicketBooth? Booth;
        public int Mine;

        public override bool MoveNext()
        {
            var b = Booth!;
            if (Step == 0 && b.isTicketCollectorHire)
            {
                Step = 1;
                Current = WaitFor.Seconds(HiredPollWait);
                return true;
            }
            if (!b.IsServed || Mine != b.token) return false;
            if (!b.isStartTicketProcess && b.IsHeadReady() && b.CanServeMore())
            {
                b.StartCycle();
                return false;
            }
            Step = 0;
            Current = WaitFor.Seconds(b.PollSeconds);
            return true;
        }

        protected override void Clear() => Booth = null;
    }

    /// <summary>The token of the current entry (a poll started with another does nothing).</summary>
    protected int CurrentToken => token;

    private void StartCycle()
    {
        if (!IsServed || IsCycleRunning) return;
        var body = cycles.Rent();
        body.Booth = this;
        StartRoutine(ref cycle, body);
    }

    // 4. The ticket cycle ---------------------------------------------------------------------------------

    /// <summary>
    /// The ticket cycle, one pass per visitor, as a reused body. Its steps and waits, in order: the collect
    /// pose (a player's booth waits for it), one wait per note, the hand-over and the pose's end, one wait per
    /// visitor moving up and the wait after the last, the refill and the booth's tutorial step, the gap
    /// before the next pass.
    /// </summary>
    private sealed class CycleBody : RoutineBody
    {
        private const int PassStart = 0, Payment = 1, Notes = 2, PoseEnd = 3, MoveUp = 4, AfterMoveUp = 5, Tutorial = 6, Gap = 7, AfterGap = 8;

        public TicketBooth? Booth;
        private TicketingLineStorage? queue;
        private SceneObject? head;
        private Animator? pose;
        private IEnumerator<WaitFor>? tutorial;
        private int notes, note, moved;

        public override bool MoveNext()
        {
            var b = Booth!;
            while (true)
            {
                switch (Step)
                {
                    case PassStart:
                        {
                            if (!b.IsServed || b.isStartTicketProcess) return false;
                            var q = b.Queue;
                            if (!(b.Admit() && q is not null && q.IsHeadReady && b.TakeHead(q.Head!)))
                            {
                                Step = Gap;
                                continue;
                            }
                            b.isStartTicketProcess = true;
                            queue = q;
                            head = q.Head!;
                            pose = b.PosesPlayer ? b.PlayerAnimator() : null;
                            pose?.SetBool(isTicketCollect, true);
                            Step = Payment;
                            if (!b.isTicketCollectorHire) return Wait(CollectPoseSeconds);
                            continue;
                        }
                    case Payment:
                        b.BeforePayment(queue!, head!);
                        notes = b.NoteCount(head!);
                        note = 0;
                        Step = Notes;
                        continue;
                    case Notes:
                        {
                            if (note >= notes)
                            {
                                Step = PoseEnd;
                                continue;
                            }
                            if (head!.IsAlive) b.PayNote(head, note);
                            float gap = b.NoteWait(head);
                            note++;
                            if (gap > 0f) return Wait(gap);
                            continue;
                        }
                    case PoseEnd:
                        if (!b.isTicketCollectorHire && b.TicketFeedback)
                        {
                            DeviceInfo.Of(b.World).HapticSoft();
                            var sounds = SoundManager._SoundManager;
                            if (sounds.Exists()) sounds.playTicketCollectingSound();
                        }
                        b.HandOver(queue!, head!);
                        Step = MoveUp;
                        moved = -1;
                        if (!b.isTicketCollectorHire) return Wait(CollectPoseEndSeconds);
                        continue;
                    case MoveUp:
                        {
                            var q = queue!;
                            if (moved < 0)
                            {
                                pose?.SetBool(isTicketCollect, false);
                                if (q.Count == 0 || !q.Head.Exists())
                                {
                                    Step = AfterMoveUp;
                                    return Wait(MoveUpEnd);
                                }
                                moved = 0;
                            }
                            if (moved < q.Count)
                            {
                                q.SendToPoint(moved);
                                moved++;
                                return Wait(MoveUpStep);
                            }
                            Step = AfterMoveUp;
                            return Wait(MoveUpEnd);
                        }
                    case AfterMoveUp:
                        {
                            var q = queue!;
                            b.Refill(q);
                            b.isStartTicketProcess = false;
                            Step = Gap;
                            if (b.HasTutorialStep(q))
                            {
                                tutorial = b.TutorialStep(q);
                                Step = Tutorial;
                            }
                            continue;
                        }
                    case Tutorial:
                        if (tutorial!.MoveNext()) return Wait(tutorial.Current);
                        tutorial.Dispose();
                        tutorial = null;
                        Step = Gap;
                        continue;
                    case Gap:
                        queue = null;
                        head = null;
                        pose = null;
                        Step = AfterGap;
                        return Wait(CycleGap);
                    default:
                        if (!b.GoOnAfterPass())
                        {
                            b.StartPoll();
                            return false;
                        }
                        Step = PassStart;
                        continue;
                }
            }
        }

        private bool Wait(float seconds) => Wait(WaitFor.Seconds(seconds));

        private bool Wait(WaitFor wait)
        {
            Current = wait;
            return true;
        }

        protected override void Clear()
        {
            Booth = null;
            queue = null;
            head = null;
            pose = null;
            tutorial?.Dispose();
            tutorial = null;
        }
    }

    /// <summary>Step 4: the player takes the collect pose (a vending machine sells with nobody at it).</summary>
    protected virtual bool PosesPlayer => !isTicketCollectorHire;

    /// <summary>Step 5: the haptic pulse and ticket sound of a player-served pass.</summary>
    protected virtual bool TicketFeedback => true;

    /// <summary>Step 5: what the booth does with the head before its notes (a stall sends it on and hands over the food).</summary>
    protected virtual void BeforePayment(TicketingLineStorage queue, SceneObject head) { }

    /// <summary>Step 2: may a visitor be admitted now (the gate's park-full test)?</summary>
    protected virtual bool Admit() => true;

    /// <summary>Step 3: the booth takes <paramref name="head"/> (false leaves it at the head for now).</summary>
    protected virtual bool TakeHead(SceneObject head) => true;

    /// <summary>Step 5: how many cash notes the head's fare shows.</summary>
    protected abstract int NoteCount(SceneObject head);

    /// <summary>Step 5: the wait after each note (0: none).</summary>
    protected abstract float NoteWait(SceneObject head);

    /// <summary>Step 5: note <paramref name="index"/> of the fare, and what it pays into the pile.</summary>
    protected abstract void PayNote(SceneObject head, int index);

    /// <summary>Step 7: the head leaves the queue and goes on.</summary>
    protected abstract void HandOver(TicketingLineStorage queue, SceneObject head);

    /// <summary>Step 10: the list the tail is refilled from.</summary>
    protected abstract List<SceneObject>? RefillSource { get; }

    /// <summary>Step 10: whether the booth's tutorial step has anything to do now.</summary>
    protected virtual bool HasTutorialStep(TicketingLineStorage queue) => false;

    /// <summary>Step 10: the booth's tutorial step, after the refill.</summary>
    protected virtual IEnumerator<WaitFor> TutorialStep(TicketingLineStorage queue) { yield break; }

    /// <summary>Step 11: start the next pass (false: go back to the poll).</summary>
    protected virtual bool GoOnAfterPass() => true;

    private void Refill(TicketingLineStorage queue)
    {
        var source = RefillSource;
        if (source is null || source.Count == 0 || !queue.HasRoom) return;
        var park = ParkManagerScript_Handler.pmsh;
        var next = park.Exists() ? park.TakeFirstLiving(source) : (source[0].Exists() ? source[0] : null);
        if (next is null) return;
        queue.Join(next, source);
    }

    // Shared pieces ------------------------------------------------------------------------------------------

    /// <summary>One payment of <paramref name="value"/> into the pile, its note shown above the visitor.</summary>
    protected void PayIntoPile(SceneObject head, CashCollectorTrigger? pile, int value)
    {
        if (pile is null)
        {
            Log.Warning($"Booth '{Name}': no cash pile; a payment of {value} is lost");
            return;
        }
        pile.TakePayment(value, head.Transform.Position + new Vector3(0f, 1f, 0f), cashPrefab);
    }

    protected GameplayScript_Handler? Hub => GameplayScript_Handler.gsh;

    /// <summary>The animator of the player model in use.</summary>
    protected Animator? PlayerAnimator()
    {
        var hub = Hub;
        if (!hub.Exists() || hub.playerAnimatorController.Length == 0) return null;
        var a = hub.playerAnimatorController[hub.GetIndexOfActivePlayer()];
        return a.Exists() ? a : null;
    }

    private void SetRing(bool shown)
    {
        if (ticketCollectorTriggerFill_Image is not null && ticketCollectorTriggerFill_Image.IsAlive) ticketCollectorTriggerFill_Image.Object.SetActive(shown);
    }
}
