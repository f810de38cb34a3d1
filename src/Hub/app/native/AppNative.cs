/// <summary>
/// The native service scripts the app shell calls. The scripts hold no state of their own, so
/// these instances answer exactly as the platform facade's would.
/// </summary>
internal static class AppNative
{
    internal static readonly InternalSDKManagerScript internalSDk = new();
    internal static readonly AnalyticsSDKScript analyticsPlugin = new();
}
