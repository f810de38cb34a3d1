namespace VexaEngine;

/// <summary>
/// The sound device in use, chosen once at start-up: the player calls <see cref="StartDevice"/>,
/// which falls back to the null device when no sound device opens. Headless runs never choose
/// and get the null device; both run the same source code.
/// </summary>
public static class Audio
{
    static IAudioBackend? backend;

    public static IAudioBackend Backend => backend ??= new NullAudioBackend();

    public static bool IsSilent => !Backend.MakesSound;

    /// <summary>Opens the sound device if there is one, else the null device; returns the one in use.</summary>
    public static IAudioBackend StartDevice()
    {
        if (backend != null) return backend;
        UseBackend((IAudioBackend?)RaylibAudioBackend.TryOpen() ?? new NullAudioBackend());
        return Backend;
    }

    /// <summary>Chooses the device, once, before any clip plays.</summary>
    public static void UseBackend(IAudioBackend device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (backend != null && !ReferenceEquals(backend, device))
            throw new InvalidOperationException($"the sound device is chosen once; the {backend.Name} device is already in use");
        backend = device;
        if (AudioSystem.Current is { } listener) device.MasterVolume = listener.Volume;
        Log.Info($"audio: {device.Name} device");
    }

    /// <summary>Closes the device (shutdown, and tests that switch devices). Sources should be stopped first.</summary>
    internal static void Shutdown()
    {
        backend?.Dispose();
        backend = null;
    }
}
