/*
 * Writes a generated tone as WAV, has an external encoder turn it into OGG or MP3, and decodes the
 * result with AudioClip. Both codecs are lossy, so length, rate and channels are compared rather
 * than samples. The files live in a temporary directory that Dispose deletes with its contents.
 */
using System.Diagnostics;

namespace VexaEngine.Tests.Audio;

/// <summary>OGG and MP3 clips made by the system's encoders from a generated tone, decoded back.</summary>
public class CompressedClipTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("vexa-codec-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    string Encode(string tool, string[] args, string output)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        // Process.Start throws Win32Exception when the program cannot be found; the new message
        // tells which tool to install.
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { throw new InvalidOperationException($"{tool} is missing; scripts/setup.sh installs it"); }
        using (p)
        {
            // The error pipe is read before the wait, since a child blocked on a full pipe would
            // not exit.
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit(30_000);
            Assert.True(p.ExitCode == 0, tool + ": " + err);
        }
        return output;
    }

    [Theory]
    [InlineData("ogg")]
    [InlineData("mp3")]
    public void A_compressed_clip_keeps_its_length_rate_and_channels(string kind)
    {
        var wav = Path.Combine(dir, "tone.wav");
        File.WriteAllBytes(wav, SineWave.Wav(440, 44100, 44100, 2, 16)); // one second, stereo
        var file = Path.Combine(dir, "tone." + kind);
        if (kind == "ogg") Encode("oggenc", ["-Q", "-o", file, wav], file);
        else Encode("lame", ["--quiet", "-b", "128", wav, file], file);
        var clip = AudioClip.Decode(File.ReadAllBytes(file), "tone");
        Assert.Equal((2, 44100), (clip.Channels, clip.Frequency));
        // MP3 frames pad the start and end a little.
        Assert.InRange(clip.Length, 0.99f, 1.1f);
    }
}
