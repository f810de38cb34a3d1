/*
 * Runs the rewarded and interstitial ad flow: game code asks for an ad, and the native side
 * answers later through the public On... methods. Requests share a one-second gate, and an
 * accepted one records in `_requestingRewardAdStatus` what the next close must pay. A shown ad is
 * marked in `m_adsShowedKV` and, if full-screen, silences the game; its close or failure message
 * clears the mark and resumes the audio. A rewarded video that fails to play may be replaced by an
 * interstitial, whose close then pays "RewardCross". Subscribers are called through `Raise`, so
 * one that throws cannot stop the flow.
 */
using VexaEngine.Lua;
using System.Collections;
using Hub.Platform;
using VexaEngine;

public partial class PluginManager
{
    /// <summary>True when a request may pass; closes the gate for the next second either way.</summary>
    bool PassRewardGate()
    {
        // A refused call leaves before the timer is touched, so repeated tapping does not prolong
        // the wait: the gate opens one second after the last request that passed. Rewarded and
        // interstitial requests share this one gate.
        if (!_isCanRequestingReward) return false;
        _isCanRequestingReward = false;
        StartTask(ReopenRewardGate());
        return true;
    }

    IEnumerator ReopenRewardGate()
    {
        // The wait must run to its end, since nothing else sets the flag back to true.
        yield return new WaitSeconds(1.0f);
        _isCanRequestingReward = true;
    }

    /// <summary>Shows a rewarded ad; the callback (item, amount, skipped) hears the reward, and a failed video falls back to an interstitial that rewards "RewardCross". False, with an alert, when offline or no ad is ready; at most one request a second.</summary>
    [LuaMember]
    public bool ShowRewardAdOrShowCrossIfRewardNotReady(Action<string, int, bool>? callBack = null)
        => RequestReward(callBack, () => adsPlugin.ShowAd(AdType.AdTypeRewardedAds));

    public bool ShowRewardAd(Dictionary<string, string>? dic, Action<string, int, bool>? callBack = null)
        => RequestReward(callBack, () => adsPlugin.ShowAdWithInfo(AdType.AdTypeRewardedAds, dic));

    /// <summary>The scripts' form: the ad information as a Lua table of text pairs (or nil).</summary>
    [LuaMember(Name = "ShowRewardAd")]
    public bool ShowRewardAdFromLua(LuaTable? dic, Action<string, int, bool>? callBack = null)
        => ShowRewardAd(dic == null ? null : Util.ConvertTableToDic(dic), callBack);

    bool RequestReward(Action<string, int, bool>? callBack, Func<bool> show)
    {
        // The gate is used up before the network check, so an offline attempt also costs the
        // second, which limits how often the alert can pop up.
        if (!PassRewardGate()) return false;
        if (!netAvailable) { Alert(AdUnlockNoNetwork); return false; }
        // Stored before `show` runs, so the callback is in place whenever the reward message
        // comes. A null one keeps the callback set earlier, and a request refused above replaces
        // nothing.
        if (callBack != null) OnAdsRewardAction = callBack;
        if (show())
        {
            _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusRewarding;
            Log.Info("PluginManager>>RequestRewardAdStatusRewarding:" + _requestingRewardAdStatus);
            return true;
        }
        Alert(AdLoadProblem);
        return false;
    }

    /// <summary>Shows an interstitial ad; the callback hears true when it closes, false when offline or when none came up within 5 seconds of retries (with an alert). At most one request a second.</summary>
    [LuaMember]
    public void ShowInterstitialRewardAd(Action<bool>? callBack = null)
    {
        if (!PassRewardGate()) return;
        if (!netAvailable)
        {
            Alert(AdUnlockNoNetwork);
            // The caller's own callback is told directly and is not stored, so
            // `OnInterstitialRewardAction` keeps its earlier value.
            if (callBack != null) Guarded(() => callBack(false), "PluginManager>>ShowInterstitialRewardAd 处理有异常:");
            return;
        }
        if (callBack != null) OnInterstitialRewardAction = callBack;
        // Without this reset, a status left by an earlier request could make an unrelated
        // interstitial's close pay out while the retries below are still running.
        _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
        if (adsPlugin.ShowAd(AdType.AdTypeInterstitialAds))
        {
            _requestingRewardAdStatus = RequestRewardAdStatus.RequestInterstitialReward;
            return;
        }
        // The gate reopens after one second but the retries last five, so an earlier loop may
        // still be running; it is ended first to keep two loops from showing ads.
        StopRetryTask();
        m_TestShowInterstitial = StartTask(TestShowInterstitialRewardAd());
    }

    void StopRetryTask()
    {
        // A stopped task never reaches its own `removeLoadingView`, so the loading view is taken
        // down here on its behalf.
        if (m_TestShowInterstitial is { IsRunning: true })
        {
            StopTask(m_TestShowInterstitial);
            internalSDk.removeLoadingView();
        }
        m_TestShowInterstitial = null;
    }

    IEnumerator TestShowInterstitialRewardAd()
    {
        internalSDk.showLoadingView();
        for (int i = 0; i < 5; i++)
        {
            // The wait comes before each try because the caller has just failed to show one; the
            // tries fall about 1, 2, 3, 4 and 5 seconds after the start.
            yield return new WaitSeconds(1f);
            if (adsPlugin.ShowAd(AdType.AdTypeInterstitialAds))
            {
                _requestingRewardAdStatus = RequestRewardAdStatus.RequestInterstitialReward;
                internalSDk.removeLoadingView();
                m_TestShowInterstitial = null;
                yield break;
            }
        }
        internalSDk.removeLoadingView();
        Alert(AdLoadProblem);
        var action = OnInterstitialRewardAction;
        if (action != null) Guarded(() => action(false), "PluginManager>>TestShowInterstitialRewardAd 处理有异常:");
        m_TestShowInterstitial = null;
    }

    /// <summary>
    /// The types that silence the game while up; banner and native ads are marked as showing but
    /// leave the audio alone.
    /// </summary>
    static bool IsScreenAd(AdType t) => t is AdType.AdTypeInterstitialAds or AdType.AdTypeCrossPromoAds or AdType.AdTypeRewardedAds;

    public void OnAdsExpanded(string message)
    {
        if (AdClass.Read(nameof(OnAdsExpanded), message) is not { } ad) return;
        var type = (AdType)ad.ad_type;
        if (IsScreenAd(type))
        {
            // An ad is on screen, so further retries would only put a second one over it.
            StopRetryTask();
            // Asked before the mark is set below, so a repeated message for an ad already up does
            // not pause again.
            if (!CheckAdIsShowed(type)) PauseGameAudio(true);
        }
        m_adsShowedKV[type] = true;
        const string failed = "PluginManager>>OnAdsShowHandler 处理有异常:";
        Raise(OnAdsShowHandler, failed, h => ((Action<AdType>)h)(type));
        Raise(OnAdsShowWithAdIdHandler, failed, h => ((Action<AdType, string>)h)(type, ad.ad_id));
    }

    public void OnRewarded(string message)
    {
        // An unreadable reward grants nothing: a missing "isskipped" would otherwise read as watched.
        if (RewardClass.Read(nameof(OnRewarded), message) is not { } r) return;
        // Only the status ends here; the audio and the showing mark wait for `OnAdsCollapsed`.
        _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
        Log.Info("PluginManager>>OnRewards:" + message);
        GrantReward(r.item_name, r.amount, r.isskipped > 0);
    }

    /// <summary>The reward callback, then each reward handler, every one in its own guard.</summary>
    void GrantReward(string item, int amount, bool skipped)
    {
        const string failed = "PluginManager>>OnAdsRewardHandler 处理中有异常:";
        // The callback stays set after the call, so it also hears later rewards until a request
        // replaces it.
        Raise(OnAdsRewardAction, failed, h => ((Action<string, int, bool>)h)(item, amount, skipped));
        Raise(OnAdsRewardHandler, failed, h => ((Action<string, int, bool>)h)(item, amount, skipped));
    }

    /// <summary>
    /// Only announces the coming close; mark, status and audio change in `OnAdsCollapsed`, which
    /// raises the same handler again, so subscribers must bear being called twice for one ad.
    /// </summary>
    public void OnAdsWillCollapse(string message)
    {
        Log.Info("PluginManager>>OnAdsWillCollapse: " + message);
        if (AdClass.Read(nameof(OnAdsWillCollapse), message) is not { } ad) return;
        var type = (AdType)ad.ad_type;
        Raise(OnAdsWillRemoveHandler, "PluginManager>>OnAdsWillRemoveHandler 处理有异常:", h => ((Action<AdType>)h)(type));
    }

    public void OnAdsCollapsed(string message)
    {
        Log.Info("PluginManager>>OnAdsCollapsed: " + message);
        if (AdClass.Read(nameof(OnAdsCollapsed), message) is not { } ad)
        {
            // Which ad closed is unknown, so every mark stays; but something left the screen, and
            // the game must not stay silent until a readable answer comes (it may never come).
            if (CheckScreenAdIsShowed()) PauseGameAudio(false);
            return;
        }
        var type = (AdType)ad.ad_type;
        // Cleared before any callback runs, so one that asks `CheckAdIsShowed` already gets false.
        m_adsShowedKV[type] = false;
        if (type is AdType.AdTypeInterstitialAds or AdType.AdTypeCrossPromoAds)
        {
            internalSDk.removeLoadingView();
            // Both tests below use this copy, so a callback that changes the field cannot make one
            // close pay twice. For example, a failed video sets Crossing, its substitute
            // interstitial closes, and one "RewardCross" is granted.
            var status = _requestingRewardAdStatus;
            if (status == RequestRewardAdStatus.RequestInterstitialReward)
                Raise(OnInterstitialRewardAction, "PluginManager>>OnAdsRewardHandler 处理中有异常:", h => ((Action<bool>)h)(true));
            if (status == RequestRewardAdStatus.RequestRewardAdStatusCrossing)
                GrantReward("RewardCross", 1, false);
            // With the status back to None, a repeated close message pays nothing.
            _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
            PauseGameAudio(false);
        }
        else if (type == AdType.AdTypeRewardedAds)
        {
            // Closing a rewarded ad grants nothing by itself; the reward comes only from
            // `OnRewarded`.
            PauseGameAudio(false);
            _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
        }
        Raise(OnAdsWillRemoveHandler, "PluginManager>>OnAdsWillRemoveHandler 处理有异常:", h => ((Action<AdType>)h)(type));
        Raise(OnAdsRemoveHandler, "PluginManager>>OnAdsRemoveHandler 处理有异常:", h => ((Action<AdType>)h)(type));
    }

    public void OnAdsFailed(string message)
    {
        Log.Info("PluginManager>>OnAdsFailed: " + message + "   curr_status:" + _requestingRewardAdStatus);
        // A missing "error_msg" refuses the payload with a warning, while an empty one is read and
        // then ignored by the next line.
        if (AdClass.Read(nameof(OnAdsFailed), message, needsError: true) is not { } ad) return;
        if (string.IsNullOrEmpty(ad.error_msg)) return;
        var type = (AdType)ad.ad_type;
        const string failed = "PluginManager>>OnAdsShowTimeoutHandler 处理有异常:";
        if (type == AdType.AdTypeRewardedAds && ad.error_msg == "VIDEO_PLAYBACK_ERROR")
        {
            Log.Info("PluginManager>>Ad Timeout: VIDEO_PLAYBACK_ERROR");
            _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusFailed;
            // Audio and mark are reset before the interstitial is tried, so whatever its own
            // `OnAdsExpanded` sets afterwards is not undone.
            PauseGameAudio(false);
            m_adsShowedKV[AdType.AdTypeRewardedAds] = false;
            if (adsPlugin.ShowAd(AdType.AdTypeInterstitialAds))
                _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusCrossing;
            else
                Alert(AdLoadProblem);
            // Raised for the rewarded ad even when an interstitial has taken its place.
            Raise(OnAdsShowTimeoutHandler, failed, h => ((Action<AdType>)h)(AdType.AdTypeRewardedAds));
        }
        else if (type is AdType.AdTypeInterstitialAds or AdType.AdTypeCrossPromoAds && ad.error_msg == "INTERSTITIAL_SHOWING_ERROR")
        {
            Log.Info("PluginManager>>Ad Timeout: INTERSTITIAL_SHOWING_ERROR");
            // The player is alerted only if the interstitial was to pay something; the Failed
            // status set next keeps a later close from paying.
            if (_requestingRewardAdStatus is RequestRewardAdStatus.RequestInterstitialReward or RequestRewardAdStatus.RequestRewardAdStatusCrossing)
                Alert(AdLoadProblem);
            _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusFailed;
            PauseGameAudio(false);
            m_adsShowedKV[type] = false;
            Raise(OnAdsShowTimeoutHandler, failed, h => ((Action<AdType>)h)(type));
        }
    }

    public void OnAdsLoaded(string message) => Log.Info("PluginManager>>OnAdsLoaded: " + message);

    public void OnAdsClicked(string message) { }
}
