using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine.Animation;

public enum AvatarHand { Left, Right }

/// <summary>Where a hand should reach this frame, and how much (0 keeps the animated pose, 1 reaches fully).</summary>
public readonly record struct HandGoal(Vector3 Position, float Weight, Quaternion Rotation);

/// <summary>
/// The animation state of a character or a moving part: the current state of its
/// <see cref="Controller"/> and the values of the controller's boolean parameters. Rules:
/// <list type="bullet">
/// <item><see cref="Play"/> with an unknown or empty state name does nothing.</item>
/// <item><see cref="SetBool"/> of a name the controller does not have does nothing (logged once per name);
/// <see cref="GetBool"/> of it reads false.</item>
/// <item>Setting <see cref="Controller"/> swaps it and starts from its default state and default values.</item>
/// <item>Each switch-on (showing the object again, enabling the animator) returns it to the default state with
/// default values.</item>
/// <item>In the late phase, after the late per-frame calls, the animator clears its hand goals and calls
/// <see cref="Component.OnHandPlacement"/> on the switched-on components of its object, where
/// <see cref="SetHandGoal"/> is called; then the <see cref="CharacterPoser"/>s that use it pose their limbs.</item>
/// </list>
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    // Declared first of the numbers: the runtime puts it in the room left after the component's flags, so a
    // pose reads the animator's life, its version and its controller from one line (the goals lie further on).
    private int version;
    private int controllerVersion;
    private bool[] values = Array.Empty<bool>();
    private HandGoal left, right;
    private List<string>? warned;
    // The components of the object that place hands, as of the object's component count placersFor.
    private Component[] placers = [];
    private int placerCount;
    private int placersFor = -1;
    // The object's component list, held here so a placement reads it without reading the object first.
    private List<Component>? components;
    // The animation system whose list holds it, while switched on.
    private AnimationSystem? system;
    // The posers that read its pose (most characters have one): told of every change a pose would see, so a
    // character whose animator is quiet poses without reading it. Room for the one is made with the animator,
    // so the first pose that reads it allocates nothing.
    private CharacterPoser[] readers = new CharacterPoser[1];
    private int readerCount;

    /// <summary>The controller; setting it starts from its default state and values.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            ResetToDefaults();
        }
    }

    /// <summary>The current state's name ("" without a controller).</summary>
    public string CurrentState { get; private set; } = "";

    /// <summary>World time at which the current state began.</summary>
    public double StateStartTime { get; private set; }

    /// <summary>Changes whenever the state, a parameter or the controller changes; posers re-read only then.</summary>
    public int Version { get => version; private set => version = value; }

    internal int ParameterCount => controller?.Parameters.Count ?? 0;
    internal bool ValueAt(int index) => index < values.Length && values[index];

    public bool IsInState(string name) => string.Equals(CurrentState, name, StringComparison.Ordinal);

    /// <summary>Enters the named state at once; an unknown or empty name does nothing.</summary>
    public void Play(string? stateName)
    {
        var c = controller;
        if (c is null || string.IsNullOrEmpty(stateName) || !c.HasState(stateName)) return;
        if (IsInState(stateName)) return;
        CurrentState = c.States[c.IndexOfState(stateName)];
        StateStartTime = Object is null ? 0 : World.Time;
        Changed();
    }

    public void SetBool(string name, bool value)
    {
        Sync();
        int i = controller?.IndexOfParameter(name) ?? -1;
        if (i < 0)
        {
            WarnUnknown(name);
            return;
        }
        if (values[i] == value) return;
        values[i] = value;
        Changed();
    }

    public bool GetBool(string name)
    {
        Sync();
        int i = controller?.IndexOfParameter(name) ?? -1;
        return i >= 0 && values[i];
    }

    public bool HasParameter(string name) => controller is not null && controller.IndexOfParameter(name) >= 0;

    /// <summary>Returns to the controller's default state and default values.</summary>
    public void ResetToDefaults()
    {
        var c = controller;
        controllerVersion = c?.Version ?? 0;
        int n = c?.Parameters.Count ?? 0;
        if (values.Length != n) values = new bool[n];
        for (int i = 0; i < n; i++) values[i] = c!.Parameters[i].Default;
        CurrentState = c?.DefaultState ?? "";
        StateStartTime = Object is null || !IsAlive ? 0 : World.Time;
        Changed();
    }

    // Hand goals ---------------------------------------------------------------------------------

    /// <summary>Sets where a hand reaches this frame; call it from <see cref="Component.OnHandPlacement"/>.</summary>
    public void SetHandGoal(AvatarHand hand, Vector3 position, float weight, Quaternion? rotation = null)
    {
        var goal = new HandGoal(position, Math.Clamp(weight, 0f, 1f), rotation ?? Quaternion.Identity);
        if (hand == AvatarHand.Left) left = goal; else right = goal;
        // Goals last until the next hand placement clears them: set from anywhere, the animator is visited then.
        if (system is { } s) s.MarkForHands(this, true);
        else TellReaders(); // off, it keeps them, and its posers reach for them
    }

    public HandGoal GetHandGoal(AvatarHand hand) => hand == AvatarHand.Left ? left : right;

    // Readers ------------------------------------------------------------------------------------

    /// <summary>The poser reads this animator from now on, and is told when it changes (once, however often asked).</summary>
    internal void AddReader(CharacterPoser p)
    {
        for (int i = 0; i < readerCount; i++)
            if (ReferenceEquals(readers[i], p)) return;
        if (readerCount == readers.Length) Array.Resize(ref readers, Math.Max(1, readerCount * 2));
        readers[readerCount++] = p;
    }

    internal void RemoveReader(CharacterPoser p)
    {
        for (int i = 0; i < readerCount; i++)
        {
            if (!ReferenceEquals(readers[i], p)) continue;
            readers[i] = readers[--readerCount];
            readers[readerCount] = null!;
            return;
        }
    }

    /// <summary>
    /// Something a pose reads of it may have changed (its state or values, its life, whether it may have hand
    /// goals): its readers read it again at their next pose.
    /// </summary>
    internal void TellReaders()
    {
        for (int i = 0; i < readerCount; i++) readers[i].AnimatorChanged();
    }

    private void Changed()
    {
        Version++;
        TellReaders();
    }

    /// <summary>
    /// True when the last hand placement was left for later because the character was out of every view drawn
    /// (see <see cref="PlaceHands"/>): a poser that poses it after all places its hands first.
    /// </summary>
    internal bool HandsPending;

    /// <summary>
    /// Clears the hand goals and asks the components that place hands for new ones. With <paramref name="views"/>
    /// told and the object farther than <paramref name="margin"/> from all of them, the asking is left pending
    /// (the goals only move arms, and an arm out of view is not posed).
    /// </summary>
    /// <returns>
    /// Whether it must be visited again at the next hand placement: some component of its object that places hands
    /// is switched on, or the asking was left pending. Goals set later from anywhere else ask for a visit themselves.
    /// </returns>
    internal bool PlaceHands(Rendering.DrawnViews? views = null, float margin = 0f)
    {
        left = default;
        right = default;
        HandsPending = false;
        // Only the components that place hands are asked (most characters have none): found again when the
        // object gains a component (its list only grows).
        var list = components ??= Object.ComponentList;
        if (list.Count != placersFor)
        {
            placerCount = 0;
            for (int i = 0; i < list.Count; i++)
            {
                if (!CallTable.PlacesHands(list[i].GetType())) continue;
                if (placerCount == placers.Length) Array.Resize(ref placers, Math.Max(2, placerCount * 2));
                placers[placerCount++] = list[i];
            }
            placersFor = list.Count;
        }
        if (placerCount == 0) return false;
        if (views is not null && !views.Near(AnimationSystem.RootPosition(Transform), margin))
        {
            HandsPending = true;
            return true;
        }
        bool placing = false;
        for (int i = 0; i < placerCount; i++)
        {
            var c = placers[i];
            if (!c.SwitchedOn) continue;
            placing = true;
            if (!c.IsAlive) continue;
            var probe = World.Probe;
            probe?.Begin();
            try { c.OnHandPlacement(); }
            catch (Exception e) { World.ReportException(e, c, "hand placement"); }
            probe?.End("hand placement", c.GetType());
        }
        return placing;
    }

    // Life cycle ---------------------------------------------------------------------------------

    protected internal override void OnSwitchOn()
    {
        ResetToDefaults();
        // Visited at the next hand placement, which finds out whether it needs more.
        system = AnimationSystem.Of(World);
        // Back to its defaults, it has told its readers; marked, they look at its goals.
        system.Animators.Add(this, marked: true);
    }

    protected internal override void OnSwitchOff()
    {
        HandsPending = false;
        AnimationSystem.Of(World).Animators.Remove(this);
        system = null;
    }

    protected internal override void OnCopied()
    {
        values = (bool[])values.Clone();
        warned = null;
        placers = [];
        placerCount = 0;
        placersFor = -1;
        components = null;
        system = null;
        readers = new CharacterPoser[1];
        readerCount = 0;
        left = right = default;
        HandsPending = false;
    }

    /// <summary>Re-reads a controller that gained states or parameters since it was set (the values start from defaults).</summary>
    private void Sync()
    {
        var c = controller;
        if (c is null || c.Version == controllerVersion) return;
        var old = values;
        int n = c.Parameters.Count;
        values = new bool[n];
        for (int i = 0; i < n; i++) values[i] = i < old.Length ? old[i] : c.Parameters[i].Default;
        controllerVersion = c.Version;
        Changed();
    }

    private void WarnUnknown(string name)
    {
        warned ??= new List<string>();
        if (warned.Contains(name)) return;
        warned.Add(name);
        if (Object is not null) Log.Warning($"Animator on '{Object.Name}' has no parameter '{name}' ({controller?.Name ?? "no controller"})");
    }
}
