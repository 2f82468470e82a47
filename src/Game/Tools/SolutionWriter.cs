using System;
using System.Buffers;
using System.Globalization;
using System.IO;
using System.Text;

namespace Tami.Game.Tools;

/// <summary>Writes a solution as a recording in the form of the files under content/solutions, whole or not at all.</summary>
public static class SolutionWriter
{
    public static string Format(Solution solution, string comment)
    {
        var b = new StringBuilder();
        foreach (string line in comment.Split('\n'))
        {
            b.Append("# ").AppendLine(line.TrimEnd());
        }
        b.AppendLine("type: Solution");
        b.AppendLine(CultureInfo.InvariantCulture, $"level: {solution.level}");
        b.AppendLine(CultureInfo.InvariantCulture, $"length: {solution.length}");
        b.AppendLine(solution.actions.Length == 0 ? "actions: []" : "actions:");
        foreach (SolutionAction a in solution.actions)
        {
            string what = a.drag.Length > 0 ? string.Create(CultureInfo.InvariantCulture, $"drag: {Name(a.drag)}, to: [{a.to.X}, {a.to.Y}]")
                : a.swipe.Length > 0 ? $"swipe: {Name(a.swipe)}, direction: {a.direction}"
                : $"tap: {Name(a.tap)}";
            b.AppendLine(CultureInfo.InvariantCulture, $"  - {{beat: {a.beat}, {what}}}");
        }
        return b.ToString();
    }

    /// <summary>Writes beside the target first and renames it into place, so a failed write leaves any old file as it was.</summary>
    public static void Write(Solution solution, string comment, string path)
    {
        string full = Path.GetFullPath(path);
        string temporary = full + ".tmp";
        File.WriteAllText(temporary, Format(solution, comment));
        File.Move(temporary, full, overwrite: true);
    }

    private static readonly SearchValues<char> FlowSyntax = SearchValues.Create(",:{}[]#'\"");

    // Piece names are plain words; anything a flow mapping would misread is quoted.
    private static string Name(string name) =>
        name.AsSpan().IndexOfAny(FlowSyntax) < 0 && name.Trim() == name
            ? name
            : "'" + name.Replace("'", "''", StringComparison.Ordinal) + "'";
}
