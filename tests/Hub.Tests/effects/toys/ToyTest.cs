using System.Numerics;
using Hub.Desktop;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Effects.Toys;

/// <summary>A toy played headless with injected mouse input, installed and opened from the home screen as a person does.</summary>
public abstract class ToyTest : HomeTest
{
    // Only the main app comes with the player: the toy is installed from the home screen.
    protected ToyTest() : base("mainapp") { }

    /// <summary>The toy's entry module, whose fields <see cref="Game"/> reads.</summary>
    protected abstract string Module { get; }

    protected object? Game(string field) => LuaManager.Instance.Lua!.DoString($"return package.loaded['{Module}'].{field}", "test")[0];

    protected static SceneObject At(string path) => SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");

    protected static Vector2 OnScreen(SceneObject ui) => new(ui.Transform.Position.X, ui.Transform.Position.Y);

    /// <summary>The home as the launch leaves it, the toy installed and opened from its card, until it is ready.</summary>
    protected void Open(string app, Func<bool> ready)
    {
        StartTheHub();
        Click(OnScreen(ShowCard(app, "Install")));
        RunUntilDone(() => OnCard(app, "Open") != null, "the install from the home screen");
        Click(OnScreen(ShowCard(app, "Open")));
        RunUntilDone(ready, app + " ready");
        Host.RunFrames(2);
    }

    // Nothing the game did was an error (a Lua error is logged, and the frame goes on).
    protected void NoErrors() => Assert.DoesNotContain(Logs.Entries, e => e.Level >= LogLevel.Error);
}
