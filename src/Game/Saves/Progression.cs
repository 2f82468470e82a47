using Tami.Engine.Diagnostics;

namespace Tami.Game.Saves;

/// <summary>How far the player has come: the furthest level reached, the level to resume at, and the hints taken on each level.</summary>
public sealed class Progression : CloudSyncedFile<Progression>
{
    public const string SAVE_PATH = "Progression.dat";

    /// <summary>The highest level number a saved record may hold; anything above is damage.</summary>
    public const int MAX_LEVEL = 9999;

    private int _levelUnlocked;
    private int _currentLevel;

    // Hints taken per level, level 1 first; only as long as the highest level a hint was taken on.
    [AddedField]
    private int[] _hintsTaken = [];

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

    /// <summary>How many hints the player has taken on the level.</summary>
    public int HintsTaken(int level)
    {
        LoadOnce();
        return level >= 1 && level <= _hintsTaken.Length ? _hintsTaken[level - 1] : 0;
    }

    /// <summary>Counts one more hint taken on the level and saves.</summary>
    public void TakeHint(int level)
    {
        if (level < 1 || level > MAX_LEVEL)
        {
            EngineLog.Warning($"Progression: level {level} is no level to count a hint on");
            return;
        }
        LoadOnce();
        if (level > _hintsTaken.Length)
        {
            System.Array.Resize(ref _hintsTaken, level);
        }
        _hintsTaken[level - 1] = _hintsTaken[level - 1] == int.MaxValue ? int.MaxValue : _hintsTaken[level - 1] + 1;
        // A level opened directly has recorded no progress yet; the record must still load back, and level 1 is always reached.
        _levelUnlocked = System.Math.Max(_levelUnlocked, 1);
        Save();
    }

    public override void Initialize()
    {
        _levelUnlocked = 0;
        _currentLevel = 0;
        _hintsTaken = [];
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
        if (_hintsTaken is null || _hintsTaken.Length > MAX_LEVEL)
        {
            return $"hintsTaken must be a list of at most {MAX_LEVEL} counts";
        }
        if (System.Array.FindIndex(_hintsTaken, n => n < 0) is int bad and >= 0)
        {
            return $"hintsTaken holds {_hintsTaken[bad]} for level {bad + 1}; a count is 0 or more";
        }
        return null;
    }

    /// <summary>A copy that knows a further level wins, and its holder resumes at that level.</summary>
    /// <summary>Hints taken on either device are kept: the larger count of each level.</summary>
    protected override bool Merge(Progression fromCloud)
    {
        bool changed = false;
        if (_levelUnlocked < fromCloud._levelUnlocked)
        {
            _levelUnlocked = fromCloud._levelUnlocked;
            _currentLevel = fromCloud._levelUnlocked;
            changed = true;
        }
        int[] theirs = fromCloud._hintsTaken;
        if (theirs.Length > _hintsTaken.Length)
        {
            System.Array.Resize(ref _hintsTaken, theirs.Length);
            changed = true;
        }
        for (int i = 0; i < theirs.Length; i++)
        {
            if (theirs[i] > _hintsTaken[i])
            {
                _hintsTaken[i] = theirs[i];
                changed = true;
            }
        }
        return changed;
    }
}
