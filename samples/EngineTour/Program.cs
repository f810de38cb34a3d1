/*
 * Runs the tour scene either headless for a set number of frames, or in a window until it closes
 * or reaches a frame limit. Both paths create the host before TourScene.Build, then drive frames
 * through it. Exit code 2 means bad arguments, 1 a screenshot that was never captured.
 */
using EngineTour;
using VexaEngine;

TourOptions options;
try { options = TourOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine("engine-tour: " + e.Message);
    Console.Error.WriteLine("usage: engine-tour [--headless] [--frames N] [--screenshot FILE] [--size WxH]");
    return 2;
}

// Without --frames, a headless or screenshot run gets 120 so that it ends; a plain window run gets
// 0, which the loop below takes as no limit.
int frames = options.Frames > 0 ? options.Frames : (options.Headless || options.Screenshot != null ? 120 : 0);
if (options.Headless)
{
    using var host = new HeadlessHost();
    TourScene.Build();
    host.RunFrames(frames);
    Console.WriteLine($"engine-tour: {frames} frames headless, {Render.DrawCalls} draw calls in the last");
    return 0;
}

using (var host = new EngineHost())
using (var window = RaylibWindow.Open(new WindowOptions { Width = options.Width, Height = options.Height, Title = "Vexa engine tour", Hidden = false }))
{
    Render.UseBackend(window.Device);
    using var attach = window.AttachTo(host);
    TourScene.Build();
    byte[]? shot = null;
    // The last frame is read back before it is presented, in the late phase of its own frame.
    using var grab = host.Systems.Add(FramePhase.OverlayUI, 1000, _ =>
    {
        if (options.Screenshot != null && Time.FrameCount == frames) shot = Render.CaptureWindowPng();
    }, "screenshot");
    for (int i = 0; !window.CloseRequested && (frames == 0 || i < frames); i++)
    {
        window.BeginFrame();
        // Bounds the time step, so a two-second stall advances the scene by only 0.1 s.
        host.RunFrame(Math.Clamp(Raylib_cs.Raylib.GetFrameTime(), 1f / 240f, 0.1f));
    }
    if (options.Screenshot != null)
    {
        if (shot == null) { Console.Error.WriteLine("engine-tour: no frame to capture"); return 1; }
        File.WriteAllBytes(options.Screenshot, shot);
        Console.WriteLine("engine-tour: wrote " + options.Screenshot);
    }
}
return 0;
