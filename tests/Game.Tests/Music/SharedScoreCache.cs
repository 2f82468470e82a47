using System.IO;
using System.Runtime.CompilerServices;
using Tami.Engine.Audio;

namespace Tami.Game.Tests.Music;

/// <summary>
/// Scenario tests play the real scores, and a test process would otherwise render every score it
/// plays again. They share one disk cache in the temporary folder, as the game's data folder does
/// between runs: its entries are keyed by the score, its instruments and the rate, and written
/// under a temporary name before they are renamed, so parallel test processes can share it.
/// </summary>
internal static class SharedScoreCache
{
    [ModuleInitializer]
    internal static void Use()
    {
        AudioContent.ScoreCacheFolder ??= Path.Combine(Path.GetTempPath(), "tami-tests", "music");
    }
}
