namespace Hub.Platform.Desktop;

/// <summary>How a simulated ad of one kind behaves when asked to show (the player's settings choose).</summary>
public enum DesktopAdMode
{
    /// <summary>Shown, and closed by the user.</summary>
    Ready,
    /// <summary>Nothing loaded: the show call answers false.</summary>
    NotReady,
    /// <summary>The show call answers true, then the ad reports its failure instead of appearing.</summary>
    Fail,
}
