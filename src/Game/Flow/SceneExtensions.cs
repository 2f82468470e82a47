using System.Globalization;
using System.Text.RegularExpressions;
using Tami.Engine.Scenes;

namespace Tami.Game.Flow;

/// <summary>Which scene is a level or an intermission, and which one, follows from its name alone.</summary>
public static class SceneExtensions
{
    // \z rather than $, which also matches before a final newline and would let "Level3\n" pass as level 3.
    private static readonly Regex LevelRegex = new(@"^Level([0-9]+)\z", RegexOptions.Compiled | RegexOptions.CultureInvariant);
    private static readonly Regex IntermissionRegex = new(@"^Intermission([0-9]+)\z", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary>The level number of a name such as Level7, or -1.</summary>
    public static int GetLevelNumber(string? sceneName) => GetNumberFrom(sceneName, LevelRegex);

    /// <summary>The intermission number of a name such as Intermission2, or -1.</summary>
    public static int GetIntermissionNumber(string? sceneName) => GetNumberFrom(sceneName, IntermissionRegex);

    public static int GetLevelNumber(this Scene scene) => GetLevelNumber(scene.Name);

    // A digit run too long for a 32-bit number is not a valid scene name and counts as none.
    private static int GetNumberFrom(string? sceneName, Regex sceneRegex)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            return -1;
        }
        Match match = sceneRegex.Match(sceneName);
        if (!match.Success)
        {
            return -1;
        }
        return int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out int number) ? number : -1;
    }
}
