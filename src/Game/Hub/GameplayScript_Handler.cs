using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The park scene's hub (<see cref="gsh"/>): the component most others reach. It owns the cash bar and the
/// notification bar, the tutorial's start and end, the internet watch, the game-wide timers and the small
/// services the park shares (food in hand, emojis, shuffle). Its concerns live in partial files:
/// <c>.CashBar</c>, <c>.Tutorial</c>, <c>.Internet</c>, <c>.Timers</c>, <c>.ParkServices</c>; the points where
/// later features plug in are gathered in <c>.Hooks</c>.
/// Every scene reference may be empty in a small scene: a step that needs a missing one logs and is skipped.
/// </summary>
public sealed partial class GameplayScript_Handler : Component
{
    /// <summary>The live hub of the park scene of the world this thread runs.</summary>
    public static GameplayScript_Handler? gsh => Singleton.Of<GameplayScript_Handler>();

    // Vehicles (the bus models; the index is the saved vehicle choice).
    public SceneObject?[] playerVehicles = [];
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

    protected override void OnFirstFrame()
    {
        // 1. Show the wallet.
        var wallet = StoreScriptHandler.storeScript;
        if (wallet.Exists()) updateUserCash(wallet!.getTotalEarnedCash());
        else Log.Error("Hub start: no wallet in the scene; the cash bar shows nothing");

        // 2. The review wait, unless the player already reviewed.
        showRateUsPopUp();

        // 3. The bottom banner.
        if (AdsManager.Instance.Exists()) RequestBottomBanner();

        // 4. Gameplay music.
        if (SoundManager._SoundManager.Exists()) SoundManager._SoundManager!.playGameplaySounds();
        else Log.Warning("Hub start: no sound manager; gameplay music not started");

        // 5. The saved vehicle.
        int vehicle = StoredIndex(GameConstants.currentSelectedVehicle, playerVehicles.Length);
        currentPlayerVehicle = vehicle < playerVehicles.Length ? playerVehicles[vehicle] : null;
        if (currentPlayerVehicle is null) Log.Warning("Hub start: no vehicle to pick");

        // 6. The carried cash stack mirrors the wallet.
        BuildCarriedStackFromWallet();

        // 7. A returning player's park opens at once.
        if (GameConstants.TutorialDone(Prefs))
        {
            showInterstitalAd();
            OpenParkOutSideAndFirstRideObjectsAfterTutorial();
            Invoke(checkInternet, 30f);
        }

        // 8. The saved character.
        StartCharacter = StoredIndex(GameConstants.currentSelectedPlayer, CharacterCount);
        EnableSavedCharacterOnStart(StartCharacter);

        // 9.
        if (AdsManager.Instance.Exists()) AdsManager.Instance!.CustomAnalytics(AnalyticsEvents.Game_Start);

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
        if (target.Exists()) target!.SetActive(shown);
        else Log.Warning($"Hub: {what} is not set in the scene");
    }

    internal void SetShown(SceneObject?[] targets, bool shown, string what)
    {
        for (int i = 0; i < targets.Length; i++) SetShown(targets[i], shown, $"{what}[{i}]");
    }
}
