namespace Engine.Services.Ads;

/// <summary>How a placement of the second network ended: skipped 0, completed 1, unknown 2.</summary>
public enum SecondaryShowCompletionState { SKIPPED = 0, COMPLETED = 1, UNKNOWN = 2 }

public enum SecondaryInitializationError { INTERNAL_ERROR, INVALID_ARGUMENT, AD_BLOCKER_DETECTED }

public enum SecondaryLoadError { INITIALIZE_FAILED, INTERNAL_ERROR, INVALID_ARGUMENT, NO_FILL, TIMEOUT }

public enum SecondaryShowError { NOT_INITIALIZED, NOT_READY, VIDEO_PLAYER_ERROR, INVALID_ARGUMENT, NO_CONNECTION, ALREADY_SHOWING, INTERNAL_ERROR, TIMEOUT }

public interface ISecondaryInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(SecondaryInitializationError error, string message);
}

public interface ISecondaryLoadListener
{
    void OnSecondaryAdLoaded(string placementId);
    void OnSecondaryAdFailedToLoad(string placementId, SecondaryLoadError error, string message);
}

public interface ISecondaryShowListener
{
    void OnSecondaryAdShowFailure(string placementId, SecondaryShowError error, string message);
    void OnSecondaryAdShowStart(string placementId);
    void OnSecondaryAdShowClick(string placementId);
    void OnSecondaryAdShowComplete(string placementId, SecondaryShowCompletionState state);
}

/// <summary>
/// The second ad network: video placements by id. It is started once with a game id; loading a placement
/// and showing it report to the listeners given, on the main thread.
/// </summary>
public interface ISecondaryAdNetwork
{
    bool IsInitialized { get; }
    bool IsSupported { get; }
    void Initialize(string gameId, bool testMode, ISecondaryInitializationListener listener);
    void Load(string placementId, ISecondaryLoadListener listener);
    void Show(string placementId, ISecondaryShowListener listener);
}
