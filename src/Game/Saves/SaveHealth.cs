using Tami.Engine.Diagnostics;

namespace Tami.Game.Saves;

/// <summary>
/// Whether saved records can be kept at all. The first failed write is logged as an error once and
/// leaves a message for the player until a write succeeds again.
/// </summary>
public static class SaveHealth
{
    /// <summary>The message while saves fail (translated where it is shown).</summary>
    public const string NotWritable = "Progress cannot be saved: the data folder is not writable. Your progress will not be kept.";

    /// <summary>What the player is told while saves fail; null while they work.</summary>
    public static string? Problem { get; private set; }

    public static bool CanKeepProgress => Problem is null;

    internal static void Written(string path, bool stored)
    {
        if (stored)
        {
            Problem = null;
            return;
        }
        if (Problem is not null)
        {
            return;
        }
        Problem = NotWritable;
        EngineLog.Error($"Save Game: '{path}' could not be written; progress will not be kept until the data folder is writable again");
    }

    internal static void Reset() => Problem = null;
}
