namespace Tami.Game.Saves;

/// <summary>How far the player has come: the furthest level reached and the level to resume at.</summary>
public sealed class Progression : CloudSyncedFile<Progression>
{
    public const string SAVE_PATH = "Progression.dat";

#pragma warning disable IDE1006 // the field names are the member names in players' save files
    private int levelUnlocked;
    private int currentLevel;
#pragma warning restore IDE1006

    public Progression()
        : base(SAVE_PATH)
    {
    }

    public int LevelUnlocked => levelUnlocked;

    /// <summary>Moving back changes only the current level; moving beyond the unlocked level raises both. Saves on change.</summary>
    public int CurrentLevel
    {
        get => currentLevel;
        set
        {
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
