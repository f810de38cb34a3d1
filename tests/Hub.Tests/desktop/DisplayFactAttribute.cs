namespace Hub.Tests.Desktop;

/// <summary>A test that needs an X display (a real window); skipped, saying why, when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs an X display for the player's window: ./vexa test starts a virtual one, or run under xvfb-run -a";
    }
}
