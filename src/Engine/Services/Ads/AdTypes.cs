namespace Engine.Services.Ads;

/// <summary>Why an ad could not load or show: a code and the network's words for it.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int TimedOut = 4;
    public const int NotReady = 5;
    public const int AlreadyShowing = 6;
    public const int SetToFail = 7;

    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>What the network says about the answer it gave to a load.</summary>
public sealed record ResponseInfo(string ResponseId, string Network)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Network: {Network} }}";
}

/// <summary>What an impression earned: the value in millionths of the currency unit and the currency code.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);

/// <summary>What a rewarded ad grants when watched to its end.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>Where a banner stands on the screen.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>A banner's size in reference pixels of the canvas.</summary>
public readonly record struct AdSize(int Width, int Height);

/// <summary>An ad request: plain, or with keywords.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();

    public AdRequest WithKeyword(string keyword)
    {
        Keywords.Add(keyword);
        return this;
    }
}

/// <summary>What the primary network hands over when it has started: the adapters it runs (the stand-in runs one).</summary>
public sealed record InitializationStatus(IReadOnlyList<string> Adapters);

/// <summary>The kinds of full-screen and banner ads the stand-ins serve.</summary>
public enum AdFormat { AppOpen, Interstitial, Rewarded, RewardedInterstitial, Banner, SecondarySimple, SecondaryRewarded }
