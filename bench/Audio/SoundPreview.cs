using System;
using System.Diagnostics;
using System.IO;
using Tami.Bench.Music;
using Tami.Engine.Audio;
using Tami.Engine.Audio.Synthesis;

namespace Tami.Bench.Audio;

/// <summary>
/// Renders every sound recipe (and a chord on each tuned instrument) to WAV files for listening,
/// with a spectrogram beside each when sox is installed.
/// </summary>
public static class SoundPreview
{
    public static int Run(string[] args)
    {
        string output = args.Length > 0 ? args[0] : "out/sounds";
        string content = args.Length > 1 ? args[1] : Path.Combine("content", "sounds");
        Directory.CreateDirectory(output);
        SoundBank bank = SoundBank.Load(content, 48000);
        foreach (string name in bank.Names)
        {
            var watch = Stopwatch.StartNew();
            AudioClip clip = bank.Get(name);
            double ms = watch.Elapsed.TotalMilliseconds;
            Write(clip, Path.Combine(output, name + ".wav"));
            Console.WriteLine($"{name,-12} {clip.Samples,7} frames  peak {ClipStats.PeakDb(clip),6:F1} dBFS  rendered in {ms,6:F1} ms");
        }
        // A chord as the blocks of one level would play it: the notes of C major 7 across two octaves.
        int[] chord = { 60, 64, 67, 71, 72, 76 };
        foreach (string instrument in new[] { "mallet", "bell", "kalimba" })
        {
            if (!bank.Contains(instrument))
            {
                continue;
            }
            AudioClip arpeggio = Arpeggio(bank, instrument, chord, 0.25);
            Write(arpeggio, Path.Combine(output, $"chord-{instrument}.wav"));
            Console.WriteLine($"chord-{instrument,-6} {arpeggio.Samples,7} frames  peak {ClipStats.PeakDb(arpeggio),6:F1} dBFS");
        }
        return 0;
    }

    private static AudioClip Arpeggio(SoundBank bank, string instrument, int[] notes, double step)
    {
        int rate = bank.SampleRate;
        int stepFrames = (int)(step * rate);
        int length = stepFrames * notes.Length + bank.Get(instrument, notes[^1]).Samples;
        var data = new float[length * 2];
        for (int n = 0; n < notes.Length; n++)
        {
            AudioClip note = bank.Get(instrument, notes[n]);
            var samples = new float[note.Samples * 2];
            note.GetData(samples, 0);
            int at = n * stepFrames * 2;
            for (int i = 0; i < samples.Length; i++)
            {
                data[at + i] += samples[i];
            }
        }
        return AudioClip.Wrap($"chord-{instrument}", data, 2, rate);
    }

    private static void Write(AudioClip clip, string path)
    {
        WavFile.Write(path, clip, WavSampleFormat.Pcm16);
        try
        {
            using Process? sox = Process.Start(new ProcessStartInfo("sox", $"\"{path}\" -n spectrogram -x 800 -y 257 -z 90 -t {clip.Name} -o \"{Path.ChangeExtension(path, ".png")}\"")
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            sox?.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No sox: the WAV files are still there to listen to.
        }
    }
}
