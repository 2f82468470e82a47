namespace Tami.Bench.Audio;

/// <summary>The mixer under a busy board's worth of scheduled sounds.</summary>
public sealed class MixerBench : IBench
{
    public string Name => "audio";

    public string Description => "a minute of scheduled sounds: start-sample error, cost per block, audio-thread bytes";

    public void Run(string[] args) => AudioBench.Run(args);
}

/// <summary>Renders every sound recipe to WAV files for listening.</summary>
public sealed class SoundPreviewBench : IBench
{
    public string Name => "sounds";

    public string Description => "render the sound recipes to OUT_DIR [CONTENT_DIR] as WAV files";

    public void Run(string[] args) => SoundPreview.Run(args);
}
