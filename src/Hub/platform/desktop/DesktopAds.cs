/*
 * Answers the scripts' ad calls by drawing fake ads in the player's window and reporting what
 * happens to them as messages. The constructor maps native method names to handlers; a show
 * request runs through Show, which refuses it, reports a failure, or opens the banner or a
 * full-window screen. The banner and the screen are tracked separately, so one of each can be up
 * together. Close ends a screen, whether by its button or through Remove, while Remove takes the
 * banner down itself. Ids tie an ad's closing messages to its opening one.
 */
using System.Numerics;
using System.Text.Json;
using VexaEngine;
using static Hub.Platform.NativeType;

namespace Hub.Platform.Desktop;

/// <summary>
/// Simulated ads drawn in the window: a banner strip of a standard size, and full-window
/// interstitial, cross-promotion and rewarded screens the user closes. Each sends the messages a
/// phone's ad layer sends, in the same order, to the receiver the scripts registered. The player's
/// settings can make a kind not ready or failing.
/// </summary>
internal sealed class DesktopAds : DesktopService
{
    public const string BannerName = "AdBanner";
    public const string ScreenName = "AdScreen";
    public const string CloseName = "Close";
    public const string DefaultItemName = "reward";
    public const string VideoError = "VIDEO_PLAYBACK_ERROR";
    public const string InterstitialError = "INTERSTITIAL_SHOWING_ERROR";
    public const int DefaultBannerPosition = (int)BannerAdPosition.kLayoutBottomCenter;

    const int Banner = (int)AdType.AdTypeBannerAds;

    readonly DesktopNativeSettings settings;
    /// <summary>
    /// Types already logged as unsupported, so a script that keeps asking fills the log with one
    /// line per type.
    /// </summary>
    readonly HashSet<int> reportedUnsupported = new();
    SceneObject? banner;
    DesktopAdScreen? screen;
    int bannerPosition = DefaultBannerPosition;
    int nextId;
    /// <summary>
    /// Kept from showing until removal, so the collapse message names the same ad as the expand
    /// message.
    /// </summary>
    string bannerId = "";

    public DesktopAds(DesktopNativeSettings settings) : base(AndroidHelper.AdsClassName)
    {
        this.settings = settings;
        OnVoid("setGameObjName", Args(Str), a => Receiver = a[0].AsString());
        On("showAd", Args(Int), Bool, a => NativeValue.Of(Show(a[0].AsInt(), null)));
        // A null object, or a payload that is not a string dictionary, becomes null info, and the
        // reward then takes the default item name.
        On("showAdWithInfo", Args(Int, Obj), Bool, a => NativeValue.Of(Show(a[0].AsInt(), a[1].AsObject()?.Payload as Dictionary<string, string>)));
        OnVoid("removeAd", Args(Int), a => Remove(a[0].AsInt()));
        OnVoid("setBannerPosition", Args(Int, Int), a => SetBannerPosition(a[0].AsInt(), a[1].AsInt()));
        // The size is answered whether or not a banner is up, so scripts can lay out around it
        // beforehand; other ad types answer 0.
        On("getAdBannerWidth", Args(Int), Int, a => NativeValue.Of(a[0].AsInt() == Banner ? (int)BannerSize.X : 0));
        On("getAdBannerHeight", Args(Int), Int, a => NativeValue.Of(a[0].AsInt() == Banner ? (int)BannerSize.Y : 0));
        On("isBannerShowing", None, Bool, _ => NativeValue.Of(BannerShowing));
        // Every simulated ad is loaded at once, so there are no requests to start, stop or preload.
        OnVoid("recoveryAds", None, _ => { });
        OnVoid("interruptAds", None, _ => { });
        OnVoid("notifyToPreloadAds", None, _ => { });
    }

    /// <summary>
    /// The scene object can be destroyed while the field still refers to it, so a non-null field
    /// alone does not mean a visible banner.
    /// </summary>
    public bool BannerShowing => banner != null && !banner.IsDestroyed;

    /// <summary>The full-window ad showing, if any.</summary>
    public DesktopAdScreen? Screen => screen != null ? screen : null;

    /// <summary>The standard phone banner, or the leaderboard size in a window wide enough for one.</summary>
    public static Vector2 BannerSize => VexaEngine.Screen.Width >= 1024 ? new Vector2(728, 90) : new Vector2(320, 50);

    /// <summary>
    /// Everything unlisted falls to the rewarded setting, so Show must turn away unsupported types
    /// before asking.
    /// </summary>
    DesktopAdMode ModeOf(int type) => type switch
    {
        Banner => settings.BannerAds,
        (int)AdType.AdTypeInterstitialAds => settings.InterstitialAds,
        (int)AdType.AdTypeCrossPromoAds => settings.CrossPromoAds,
        _ => settings.RewardedAds,
    };

    static bool IsScreenAd(int type) => type is (int)AdType.AdTypeInterstitialAds or (int)AdType.AdTypeCrossPromoAds or (int)AdType.AdTypeRewardedAds;

    bool Show(int type, Dictionary<string, string>? info)
    {
        if (type != Banner && !IsScreenAd(type))
        {
            if (reportedUnsupported.Add(type)) Log.Info($"desktop native: ads of type {type} are not simulated on the desktop");
            return false;
        }
        if (!DesktopOverlay.Available)
        {
            Log.Info($"desktop native: ad {type} asked for with no window");
            return false;
        }
        var mode = ModeOf(type);
        // A false answer comes with no message; the return value is all the script gets.
        if (mode == DesktopAdMode.NotReady) return false;
        if (type == Banner) return ShowBanner();
        // One full-window ad at a time, as on a phone.
        if (Screen != null) return false;
        // Taken only after the refusals, so refused requests use up no id, while a failing ad
        // still gets one for its message.
        var id = NewId();
        if (mode == DesktopAdMode.Fail)
        {
            Answer("OnAdsFailed", AdPayload(type, type == (int)AdType.AdTypeRewardedAds ? VideoError : InterstitialError, id));
            return true;
        }
        // An info without "item_name", or with an empty one, rewards "reward". The screen is
        // opened and stored before the expand message goes out.
        ShowScreen(type, id, info != null && info.TryGetValue("item_name", out var item) && item.Length > 0 ? item : DefaultItemName);
        Answer("OnAdsExpanded", AdPayload(type, "", id));
        return true;
    }

    string NewId() => "desktop-ad-" + ++nextId;

    bool ShowBanner()
    {
        // Asking again while the banner is up succeeds without a second strip, a new id or another
        // message.
        if (BannerShowing) return true;
        var anchor = AnchorOf(bannerPosition);
        var strip = DesktopOverlay.Box(BannerName, DesktopOverlay.Root.Transform, anchor, BannerSize);
        strip.SceneObject.AddComponent<Image>().Color = new Color(0.85f, 0.55f, 0.1f);
        DesktopOverlay.Label("Label", strip, $"Ad banner {(int)BannerSize.X}×{(int)BannerSize.Y}", 20, Color.White);
        // Full-window ads and alerts cover the banner.
        strip.SetAsFirstSibling();
        banner = strip.SceneObject;
        bannerId = NewId();
        Answer("OnAdsExpanded", AdPayload(Banner, "", bannerId));
        return true;
    }

    void ShowScreen(int type, string id, string itemName)
    {
        var cover = DesktopOverlay.Cover(ScreenName, new Color(0.08f, 0.08f, 0.12f, 1));
        var ad = cover.SceneObject.AddComponent<DesktopAdScreen>();
        ad.AdType = type;
        ad.AdId = id;
        var title = type switch
        {
            (int)AdType.AdTypeInterstitialAds => "Interstitial ad",
            (int)AdType.AdTypeCrossPromoAds => "Cross promotion",
            _ => "Rewarded video",
        };
        var heading = DesktopOverlay.Label("Title", cover.Transform, title, 48, Color.White);
        ((UIRect)heading.Transform).OffsetMin = new Vector2(0, 80);
        // Seconds and label must both be set before UpdateStatus, which does nothing without a
        // label and reads the seconds for its text. Other kinds get no countdown and can be closed
        // at once with no reward message.
        if (ad.Rewarded)
        {
            ad.SecondsLeft = settings.RewardedSeconds;
            ad.Status = DesktopOverlay.Label("Status", cover.Transform, "", 28, new Color(0.8f, 0.8f, 0.8f));
            ((UIRect)ad.Status.Transform).OffsetMax = new Vector2(0, -80);
            ad.UpdateStatus();
        }
        // The item name lives only in this callback; the ad component does not hold it.
        DesktopOverlay.Button(CloseName, cover.Transform, "Close", Vector2.One, new Vector2(160, 60), new Vector2(-24, -24),
            () => Close(ad, itemName, byUser: true));
        screen = ad;
    }

    /// <summary>The user closed the screen, or the scripts removed it: a rewarded video tells first whether it was watched.</summary>
    void Close(DesktopAdScreen ad, string itemName, bool byUser)
    {
        // A second close of the same ad, or a late one after another ad has opened, stops here, so
        // the closing messages go out once per ad.
        if (!ReferenceEquals(screen, ad)) return;
        // Cleared before any message, so a script that reacts by showing another ad is not refused
        // by the one-at-a-time rule.
        screen = null;
        SceneObject.Destroy(ad.SceneObject);
        // Closing with 3 seconds left sends isskipped 1, at zero seconds 0; the amount is 1 in
        // both cases, so isskipped alone tells whether the reward was earned. Removal by script
        // sends no reward message.
        if (ad.Rewarded && byUser)
            Answer("OnRewarded", JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["item_name"] = itemName,
                ["amount"] = 1,
                ["isskipped"] = ad.Finished ? 0 : 1,
            }));
        var payload = AdPayload(ad.AdType, "", ad.AdId);
        Answer("OnAdsWillCollapse", payload);
        Answer("OnAdsCollapsed", payload);
    }

    /// <summary>
    /// Removing a type that is not showing does nothing and sends nothing. The default item name
    /// passed to Close is never sent, because byUser is false.
    /// </summary>
    void Remove(int type)
    {
        if (type == Banner)
        {
            if (!BannerShowing) return;
            SceneObject.Destroy(banner!);
            banner = null;
            Answer("OnAdsCollapsed", AdPayload(Banner, "", bannerId));
        }
        else if (Screen is { } s && s.AdType == type)
            Close(s, DefaultItemName, byUser: false);
    }

    void SetBannerPosition(int type, int position)
    {
        if (type != Banner) return;
        // Rejected before being stored, which keeps AnchorOf's index within 0 to 8.
        if (position < (int)BannerAdPosition.kLayoutTopLeft || position > (int)BannerAdPosition.kLayoutBottomRight)
        {
            Log.Warning($"desktop native: banner position {position} is not one of 160..168; keeping {bannerPosition}");
            return;
        }
        // Stored even with no banner up, so the next one opens there; a visible banner also moves
        // at once.
        bannerPosition = position;
        if (BannerShowing)
        {
            var r = (UIRect)banner!.Transform;
            r.AnchorMin = r.AnchorMax = r.Pivot = AnchorOf(position);
        }
    }

    /// <summary>Positions run top row, middle row, bottom row, each left to right.</summary>
    public static Vector2 AnchorOf(int position)
    {
        // Column is the remainder by 3, row the whole quotient. Index 7 gives column 1 and row 2,
        // so the anchor is (0.5, 0): bottom centre, with y counted upwards.
        int i = position - (int)BannerAdPosition.kLayoutTopLeft;
        return new Vector2(i % 3 * 0.5f, 1 - i / 3 * 0.5f);
    }

    /// <summary>
    /// All three keys are present in every message; error_msg is empty except when an ad fails.
    /// </summary>
    static string AdPayload(int type, string error, string id) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["ad_type"] = type,
        ["error_msg"] = error,
        ["ad_id"] = id,
    });
}
