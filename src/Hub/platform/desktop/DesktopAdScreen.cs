using System.Globalization;
using VexaEngine;

namespace Hub.Platform.Desktop;

/// <summary>
/// A full-window simulated ad. A rewarded one counts down in real time (a video plays on while the
/// game is paused); closing it before the end forfeits the reward.
/// </summary>
internal sealed class DesktopAdScreen : Component
{
    public int AdType { get; set; }
    public string AdId { get; set; } = "";
    public float SecondsLeft { get; set; }
    public Text? Status { get; set; }

    public bool Rewarded => AdType == (int)global::AdType.AdTypeRewardedAds;
    public bool Finished => SecondsLeft <= 0;

    protected override void OnFrame()
    {
        if (!Rewarded || Finished) return;
        SecondsLeft = Math.Max(0, SecondsLeft - Time.UnscaledDeltaTime);
        UpdateStatus();
    }

    public void UpdateStatus()
    {
        if (Status == null || !Rewarded) return;
        Status.Value = Finished
            ? "Reward earned: close to collect it"
            : string.Create(CultureInfo.InvariantCulture, $"Reward in {MathF.Ceiling(SecondsLeft)} s (closing now skips it)");
    }
}
