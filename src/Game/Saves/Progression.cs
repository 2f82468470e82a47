namespace Tami.Game.Saves;

/// <summary>How far the player has come: the furthest level reached and the level to resume at.</summary>
public sealed class Progression : CloudSyncedFile<Progression>
{
    public const string SAVE_PATH = "Progression.dat";

    private int _levelUnlocked;
    private int _currentLevel;

    public Progression()
        : base(SAVE_PATH)
    {
    }

    public int LevelUnlocked => _levelUnlocked;

    /// <summary>Moving back changes only the current level; moving beyond the unlocked level raises both. Saves on change.</summary>
    public int CurrentLevel
    {
        get => _currentLevel;
        set
        {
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
