using Tami.Engine.Diagnostics;

namespace Tami.Game.Saves;

/// <summary>How far the player has come: the furthest level reached and the level to resume at.</summary>
public sealed class Progression : CloudSyncedFile<Progression>
{
    public const string SAVE_PATH = "Progression.dat";

    /// <summary>The highest level number a saved record may hold; anything above is damage.</summary>
    public const int MAX_LEVEL = 9999;

    private int _levelUnlocked;
    private int _currentLevel;

    public Progression()
        : base(SAVE_PATH)
    {
    }

    public int LevelUnlocked => _levelUnlocked;

    /// <summary>
    /// Moving back changes only the current level; moving beyond the unlocked level raises both.
    /// Saves on change. The saved record is read first if it has not been, so an early write builds
    /// on it rather than on the defaults.
    /// </summary>
    public int CurrentLevel
    {
        get => _currentLevel;
        set
        {
            if (value < 0 || value > MAX_LEVEL)
            {
                EngineLog.Warning($"Progression: level {value} is no level to record");
                return;
            }
            LoadOnce();
            if (value == _currentLevel && _levelUnlocked >= value)
            {
                return;
            }
            _levelUnlocked = System.Math.Max(_levelUnlocked, value);
            _currentLevel = value;
            Save();
        }
    }

    public override void Initialize()
    {
        _levelUnlocked = 0;
        _currentLevel = 0;
    }

    protected override string? Invalid()
    {
        if (_levelUnlocked < 1 || _levelUnlocked > MAX_LEVEL)
        {
            return $"levelUnlocked {_levelUnlocked} is outside 1 to {MAX_LEVEL}";
        }
        if (_currentLevel < 0 || _currentLevel > _levelUnlocked)
        {
            return $"currentLevel {_currentLevel} is outside 0 to levelUnlocked {_levelUnlocked}";
        }
        return null;
    }

    /// <summary>A copy that knows a further level wins, and its holder resumes at that level.</summary>
    protected override bool Merge(Progression fromCloud)
    {
        if (_levelUnlocked < fromCloud._levelUnlocked)
        {
            _levelUnlocked = fromCloud._levelUnlocked;
            _currentLevel = fromCloud._levelUnlocked;
            return true;
        }
        return false;
    }
}
