using Tami.Engine.Diagnostics;

namespace Tami.Game.Saves;

/// <summary>How far the player has come: the furthest level reached and the level to resume at.</summary>
public sealed class Progression : CloudSyncedFile<Progression>
{
    public const string SAVE_PATH = "Progression.dat";

    /// <summary>The highest level number a saved record may hold; anything above is damage.</summary>
    public const int MAX_LEVEL = 9999;

    private int levelUnlocked;
    private int currentLevel;

    public Progression()
        : base(SAVE_PATH)
    {
    }

    public int LevelUnlocked => levelUnlocked;

    /// <summary>
    /// Moving back changes only the current level; moving beyond the unlocked level raises both.
    /// Saves on change. The saved record is read first if it has not been, so an early write builds
    /// on it rather than on the defaults.
    /// </summary>
    public int CurrentLevel
    {
        get => currentLevel;
        set
        {
            if (value < 0 || value > MAX_LEVEL)
            {
                EngineLog.Warning($"Progression: level {value} is no level to record");
                return;
            }
            LoadOnce();
            if (value == currentLevel && levelUnlocked >= value)
            {
                return;
            }
            levelUnlocked = System.Math.Max(levelUnlocked, value);
            currentLevel = value;
            Save();
        }
    }

    public override void Initialize()
    {
        levelUnlocked = 0;
        currentLevel = 0;
    }

    protected override string? Invalid()
    {
        if (levelUnlocked < 1 || levelUnlocked > MAX_LEVEL)
        {
            return $"levelUnlocked {levelUnlocked} is outside 1 to {MAX_LEVEL}";
        }
        if (currentLevel < 0 || currentLevel > levelUnlocked)
        {
            return $"currentLevel {currentLevel} is outside 0 to levelUnlocked {levelUnlocked}";
        }
        return null;
    }

    /// <summary>A copy that knows a further level wins, and its holder resumes at that level.</summary>
    protected override bool Merge(Progression fromCloud)
    {
        if (levelUnlocked < fromCloud.levelUnlocked)
        {
            levelUnlocked = fromCloud.levelUnlocked;
            currentLevel = fromCloud.levelUnlocked;
            return true;
        }
        return false;
    }
}
