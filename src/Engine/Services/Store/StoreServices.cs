namespace Engine.Services.Store;

/// <summary>
/// An answer of the store still to come: a routine waits for it (<see cref="WaitFor.Done"/>), then reads
/// <see cref="Error"/> (null when the request succeeded) and <see cref="Result"/>.
/// </summary>
public sealed class StoreRequest<T> : IWaitable
{
    public bool IsDone { get; private set; }
    /// <summary>Why the request failed; null when it succeeded.</summary>
    public string? Error { get; private set; }
    public T? Result { get; private set; }
    public bool Succeeded => IsDone && Error is null;

    public void Succeed(T result)
    {
        if (IsDone) return;
        Result = result;
        IsDone = true;
    }

    public void Fail(string error)
    {
        if (IsDone) return;
        Error = string.IsNullOrEmpty(error) ? "unknown store error" : error;
        IsDone = true;
    }
}

/// <summary>What the store says about updates of the app.</summary>
public sealed record AppUpdateInfo(bool UpdateAvailable, int AvailableVersionCode);

/// <summary>The store's update service: ask whether a newer version exists, and start the immediate (blocking) update.</summary>
public interface IAppUpdateService
{
    StoreRequest<AppUpdateInfo> GetAppUpdateInfo();
    /// <summary>Starts the immediate update; the answer is true when the update ran.</summary>
    StoreRequest<bool> StartImmediateUpdate(AppUpdateInfo info, bool allowAssetPackDeletion);
}

/// <summary>The store's permission to show one review prompt; a launch uses it up.</summary>
public sealed class ReviewInfo
{
    internal bool Used;
}

/// <summary>The store's review service: prepare a review flow, then launch it once.</summary>
public interface IReviewService
{
    StoreRequest<ReviewInfo> RequestReviewFlow();
    /// <summary>Shows the review prompt; the answer is true when the player completed it, false when not.</summary>
    StoreRequest<bool> LaunchReviewFlow(ReviewInfo info);
}
