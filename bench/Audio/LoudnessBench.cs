using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Tami.Engine.Audio;
using Tami.Engine.Audio.Music;
using Tami.Engine.Audio.Synthesis;
using Tami.Engine.Content;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Game.Flow;
using Tami.Game.Music;
using Tami.Game.Tools;

namespace Tami.Bench.Audio;

/// <summary>
/// Each level played with its recorded solution (and on, once solved) for a stretch of game time
/// into a lossless capture: integrated loudness, true peak and samples at full scale per level;
/// then the left/right balance of every sound recipe and every ambience and music section. Each
/// level runs in a process of its own so that no state carries from one to the next.
/// </summary>
public sealed class LoudnessBench : IBench
{
    private const string Child = "--level";

    public string Name => "loudness";

    public string Description => "each level's solution played into a capture: LUFS, dBTP, clipped samples; L/R balance of the sounds [SECONDS (60)] [OUT_DIR]; or --files WAV... for captures made elsewhere";

    public void Run(string[] args)
    {
        if (args.Length >= 4 && args[0] == Child)
        {
            Play(int.Parse(args[1], CultureInfo.InvariantCulture), double.Parse(args[2], CultureInfo.InvariantCulture), args[3], args.Length >= 6 ? (args[4], args[5]) : null);
            return;
        }
        if (args.Length >= 2 && args[0] == "--files")
        {
            foreach (string wav in args[1..])
            {
                Report(Path.GetFileName(wav), wav);
            }
            return;
        }
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        string folder = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "tami-loudness");
        Directory.CreateDirectory(folder);
        string content = ContentLoader.FindRoot(AppContext.BaseDirectory);
        if (args.Length > 2)
        {
            // LEVEL:MUSIC/AMBIENCE: a level's board under other parts, for music not yet given a level.
            foreach (string run in args[2..])
            {
                string[] fields = run.Split(':', '/');
                if (fields.Length != 3)
                {
                    throw new FormatException($"expected LEVEL:MUSIC/AMBIENCE such as 3:Brook/Rill, not '{run}'");
                }
                string wav = Path.Combine(folder, $"level{fields[0]}-{fields[1]}-{fields[2]}.wav");
                PlayChild(seconds, wav, fields[0], fields[1], fields[2]);
                Report($"Level{fields[0]} with {fields[1]}/{fields[2]}", wav);
            }
            return;
        }
        for (int level = 1; File.Exists(Path.Combine(content, "solutions", $"Level{level}.yaml")); level++)
        {
            string wav = Path.Combine(folder, $"level{level}.wav");
            PlayChild(seconds, wav, level.ToString(CultureInfo.InvariantCulture));
            Report($"Level{level}", wav);
        }
        Balance(content);
    }

    private void PlayChild(double seconds, string wav, string level, params string[] parts)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in (string[])[Name, Child, level, seconds.ToString(CultureInfo.InvariantCulture), wav, .. parts])
        {
            start.ArgumentList.Add(a);
        }
        using Process child = Process.Start(start)!;
        child.StandardOutput.ReadToEnd();
        child.WaitForExit();
    }

    private static void Report(string name, string wav)
    {
        AudioClip clip = WavFile.Read(wav);
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        double lufs = Loudness.IntegratedLufs(data, clip.Frequency);
        double peak = Loudness.TruePeakDb(data);
        long clipped = Loudness.Clipped(data);
        bool ok = Math.Abs(lufs + 16) <= 1 && peak <= -1 && clipped == 0;
        Console.WriteLine($"{name}: {clip.LengthSeconds,5:F0} s  {lufs,6:F1} LUFS  true peak {peak,5:F1} dBTP  clipped {clipped,6}  {(ok ? "ok" : "OFF TARGET")}");
    }

    private static void Balance(string content)
    {
        const int rate = 48000;
        double worst = 0;
        string worstName = string.Empty;
        void Check(string name, AudioClip clip)
        {
            var data = new float[clip.Samples * clip.Channels];
            clip.GetData(data, 0);
            double db = clip.Channels == 2 ? Loudness.BalanceDb(data) : 0;
            if (Math.Abs(db) > Math.Abs(worst))
            {
                worst = db;
                worstName = name;
            }
            if (Math.Abs(db) > 0.5)
            {
                Console.WriteLine($"  {name}: L−R {db:+0.0;-0.0} dB");
            }
        }
        Console.WriteLine("Left/right balance (L−R RMS), listed when beyond 0.5 dB:");
        SoundBank bank = SoundBank.Load(Path.Combine(content, "sounds"), rate);
        foreach (string name in bank.Names)
        {
            Check("sound " + name, bank.Get(name));
        }
        string music = Path.Combine(content, "music");
        var library = new ScoreLibrary(rate, null, Path.Combine(music, "instruments"), Path.Combine(content, "sounds"));
        string[] files = Directory.GetFiles(music, "*.yaml");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            Score score = library.Load(file);
            AudioClip[] clips = library.Clips(file);
            for (int i = 0; i < clips.Length; i++)
            {
                Check($"{score.Name}/{score.Sections[i].Name}", clips[i]);
            }
        }
        Console.WriteLine($"  largest: {worstName} {worst:+0.00;-0.00} dB");
    }

    private static void Play(int level, double seconds, string wav, (string Music, string Ambience)? parts)
    {
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "tami-loudness-" + Environment.ProcessId);
        EngineLog.Enabled = false;
        var engine = new AudioEngine();
        var capture = new WavCaptureTap(wav, engine.SampleRate) { Lossless = true };
        engine.Tap = capture;
        engine.SetDevice(new OfflineRenderer());
        AudioSystem.Install(engine, followFrameClock: true);
        Engine.Rendering.RenderSystem.BuildDrawList = false;
        ContentLoader started = GameStartup.Start(ContentLoader.FindRoot(AppContext.BaseDirectory));
        // Played far past its end so the board keeps running once the level is solved.
        LevelStart.Open(started, level, solve: true, s =>
        {
            s.length = 100000;
            return s;
        });
        var loop = new HeadlessLoop(1.0 / 60.0);
        if (parts is (string music, string ambience))
        {
            // The manager exists once the meta scene is up, before the level's scene change asks it.
            loop.RunUntil(() => MusicManager.Instance != null, 600);
            MusicManager manager = MusicManager.Instance!;
            manager.levelMusic[level] = started.LoadAsset<MusicPartNamed>("music/parts/" + music);
            manager.levelAmbience[level] = started.LoadAsset<MusicPartNamed>("music/parts/" + ambience);
        }
        loop.RunFor(seconds);
        engine.Tap = null;
        capture.Dispose();
    }
}
