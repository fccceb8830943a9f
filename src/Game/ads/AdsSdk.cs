using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Who served an ad and under which placement of the mediation service.</summary>
public readonly record struct AdInfo(string AdUnitId, string NetworkName, string Placement)
{
    public override string ToString() => $"{NetworkName}/{Placement}";
}

public readonly record struct AdError(int Code, string Message)
{
    public override string ToString() => $"{Code} {Message}";
}

public readonly record struct AdReward(string Label, int Amount)
{
    public override string ToString() => $"{Amount} {Label}";
}

/// <summary>What the mediation service says about this user when it comes up.</summary>
public readonly record struct AdsSdkConfiguration(bool ConsentDialogApplies);

/// <summary>Every notification of the mediation service, in one place so that any provider raises them the same way.
/// Handlers run on the main thread.</summary>
public sealed class AdsSdkEvents
{
    public event Action<AdsSdkConfiguration>? Initialized;

    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialClicked;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdInfo>? BannerClicked;

    public void RaiseInitialized(AdsSdkConfiguration c) => Initialized?.Invoke(c);
    public void RaiseInterstitialLoaded(string id, AdInfo i) => InterstitialLoaded?.Invoke(id, i);
    public void RaiseInterstitialLoadFailed(string id, AdError e) => InterstitialLoadFailed?.Invoke(id, e);
    public void RaiseInterstitialDisplayed(string id, AdInfo i) => InterstitialDisplayed?.Invoke(id, i);
    public void RaiseInterstitialClicked(string id, AdInfo i) => InterstitialClicked?.Invoke(id, i);
    public void RaiseInterstitialHidden(string id, AdInfo i) => InterstitialHidden?.Invoke(id, i);
    public void RaiseInterstitialDisplayFailed(string id, AdError e, AdInfo i) => InterstitialDisplayFailed?.Invoke(id, e, i);
    public void RaiseRewardedLoaded(string id, AdInfo i) => RewardedLoaded?.Invoke(id, i);
    public void RaiseRewardedLoadFailed(string id, AdError e) => RewardedLoadFailed?.Invoke(id, e);
    public void RaiseRewardedDisplayed(string id, AdInfo i) => RewardedDisplayed?.Invoke(id, i);
    public void RaiseRewardedDisplayFailed(string id, AdError e, AdInfo i) => RewardedDisplayFailed?.Invoke(id, e, i);
    public void RaiseRewardedClicked(string id, AdInfo i) => RewardedClicked?.Invoke(id, i);
    public void RaiseRewardedHidden(string id, AdInfo i) => RewardedHidden?.Invoke(id, i);
    public void RaiseRewardedReceivedReward(string id, AdReward r, AdInfo i) => RewardedReceivedReward?.Invoke(id, r, i);
    public void RaiseBannerLoaded(string id, AdInfo i) => BannerLoaded?.Invoke(id, i);
    public void RaiseBannerClicked(string id, AdInfo i) => BannerClicked?.Invoke(id, i);
}

/// <summary>The advertising mediation service as the game uses it. The game ships the local ad network; tests use fakes.</summary>
public interface IAdsSdk
{
    AdsSdkEvents Events { get; }

    void SetSdkKey(string key);
    void Initialize();
    bool IsInitialized { get; }
    void SetHasUserConsent(bool hasUserConsent);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    /// <summary>Makes the banner strip, hidden, at the bottom centre of the screen.</summary>
    void CreateBanner(string adUnitId);
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    /// <summary>Lists each ad unit and its state over the game.</summary>
    void ShowMediationDebugger();
}
