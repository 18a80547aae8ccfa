using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The park scene's hub (<see cref="gsh"/>): the component most others reach. It owns the cash bar and the
/// notification bar, the tutorial's start and end, the internet watch, the game-wide timers and the small
/// services the park shares (food in hand, emojis, shuffle). It is a façade: its partial files declare the
/// scene's references and forward each call to the feature that does the work (the cash bar in Wallet, the
/// tutorial in Tutorial, the internet watch in Internet, the pans and drone view in Cameras...). Features
/// plug into its steps (first frame, connection lost, tutorial end, review due) through the step lists in
/// <c>.Steps</c>.
/// Every scene reference may be empty in a small scene: a step that needs a missing one logs and is skipped.
/// </summary>
public sealed partial class GameplayScript_Handler : Component
{
    /// <summary>The live hub of the park scene of the world this thread runs.</summary>
    public static GameplayScript_Handler? gsh => Singleton.Of<GameplayScript_Handler>();

    // Vehicles (the bus models; the index is the saved vehicle choice).
    public SceneObject?[] playerVehicles = [];
    [MayBeUnset("the vehicle of the trip under way")]
    public SceneObject? currentPlayerVehicle;
    /// <summary>The bus's road runner.</summary>
    public SceneObject? BusParentObject;

    /// <summary>The character the first frame switched to (the saved choice, checked).</summary>
    public int StartCharacter { get; private set; }

    /// <summary>True once the first-frame steps have all run (the park manager's first frame relies on it).</summary>
    public bool IsStarted { get; private set; }

    protected override void OnCreate()
    {
        if (!Singleton.Serve(this))
        {
            Destroy(Object);
            return;
        }
        StartOrder = StartOrders.Hub;
    }

    protected override void OnDestroyed()
    {
        Singleton.Leave(this);
    }

    /// <summary>The first frame: the ordered steps of <see cref="FirstFrame"/>, after which <see cref="IsStarted"/> holds.</summary>
    protected override void OnFirstFrame()
    {
        FirstFrame.Run(Log);
        IsStarted = true;
    }

    /// <summary>
    /// A stored choice used as an index: a value outside 0 .. <paramref name="count"/> - 1 (a store edited by
    /// hand, or a list that shrank) is logged and read as 0.
    /// </summary>
    internal int StoredIndex(string key, int count)
    {
        int index = Prefs.GetInt(key);
        if (index >= 0 && index < count) return index;
        if (index != 0)
            Log.Warning($"Stored \"{key}\" = {index} is outside 0..{count - 1}; using 0");
        return 0;
    }

    /// <summary>Shows or hides a scene reference; a missing one is logged and skipped.</summary>
    internal void SetShown(SceneObject? target, bool shown, string what)
    {
        if (target.Exists()) target.SetActive(shown);
        else Log.Warning($"Hub: {what} is not set in the scene");
    }

    internal void SetShown(SceneObject?[] targets, bool shown, string what)
    {
        for (int i = 0; i < targets.Length; i++) SetShown(targets[i], shown, $"{what}[{i}]");
    }
}
