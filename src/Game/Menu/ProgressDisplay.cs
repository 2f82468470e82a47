using System.Globalization;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Flow;

namespace Tami.Game.Menu;

/// <summary>How far the player is: "level N of M" and the unlocked count, written when the menu shows it.</summary>
public sealed class ProgressDisplay : Behaviour
{
    public SceneList? sceneList;

    public string Text { get; private set; } = string.Empty;

    public static string Describe(int current, int total, int unlocked)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        string head = current >= 0 ? string.Format(inv, "level {0} of {1}", current, total) : string.Format(inv, "{0} levels", total);
        return string.Format(inv, "{0} · {1} unlocked", head, unlocked);
    }

    protected override void OnEnable()
    {
        if (sceneList == null)
        {
            return;
        }
        int total = 0;
        for (int i = 0; i < sceneList.Length; i++)
        {
            if (SceneExtensions.GetLevelNumber(sceneList[i]) >= 0)
            {
                total++;
            }
        }
        int unlocked = System.Math.Clamp(sceneList.Progression.LevelUnlocked, 1, System.Math.Max(1, total));
        Text = Describe(LevelSelect.CurrentLevel, total, unlocked);
        if (GetComponent<TextLabel>() is TextLabel label)
        {
            label.text = Text;
        }
    }
}
