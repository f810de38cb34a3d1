namespace VexaEngine;

/// <summary>The one listener of the running host: a global volume over every sound, and a global pause.</summary>
public static class AudioListener
{
    static AudioSystem System => AudioSystem.Current ?? throw new InvalidOperationException("no engine host is running");

    /// <summary>0 to 1; scales every sound. Each host starts at 1.</summary>
    public static float Volume
    {
        get => System.Volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "volume must be a number");
            System.Volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>While set, every source holds still: no sound, and no time passes for it.</summary>
    public static bool Pause
    {
        get => System.Paused;
        set => System.Paused = value;
    }
}
