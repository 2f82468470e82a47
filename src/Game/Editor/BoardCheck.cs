using System.Collections.Generic;
using System.IO;
using Tami.Engine.Frame;
using Tami.Game.Flow;
using Tami.Game.Tools;

namespace Tami.Game.Editor;

/// <summary>
/// Checks a level file: the search, and whether switching every emitter on wins by itself. It runs
/// the runtime itself, so a game cannot be running in the same process (the editor asks a child).
/// </summary>
public static class BoardCheck
{
    public static BoardVerdict Run(string contentRoot, string levelFile, string? solutionFile)
    {
        string full = Path.GetFullPath(levelFile);
        LevelDraft draft = LevelFileReader.Read(full);
        CheckTarget target = CheckTarget.OfBoard(LevelFiles.SceneName, 0, loader =>
        {
            loader.AddSceneFile(LevelFiles.SceneName, full);
            return loader;
        });
        var checker = new LevelChecker(contentRoot);
        CheckReport report = checker.Check(target);
        bool allOn = report.Solvable && report.Shortest!.Count > 0 && AllEmittersWin(contentRoot, target, checker, draft);
        if (report.Solvable && solutionFile is not null)
        {
            SolutionWriter.Write(report.ToSolution(), "The shortest solution the level checker found.", solutionFile);
        }
        string summary = report.Format().Split('\n')[0];
        return new BoardVerdict(report.Solvable, report.Shortest?.Count ?? 0, report.Solvable && report.Shortest!.Count == 0, allOn || (report.Shortest?.Count == 0), summary)
        {
            Beats = report.Beats,
            CutOff = report.CutOff is not null,
        };
    }

    private static bool AllEmittersWin(string contentRoot, CheckTarget target, LevelChecker checker, LevelDraft draft)
    {
        var taps = new List<CheckerMove>();
        foreach (EditorPiece piece in draft.Pieces)
        {
            if (piece.Kind == PieceKind.Emitter)
            {
                taps.Add(CheckerMove.Tap(piece.Name));
            }
        }
        if (taps.Count == 0)
        {
            return false;
        }
        try
        {
            Runtime.Reset();
            GameStartup.Boot(contentRoot);
            var run = new BoardRun(contentRoot, target, checker.Budget, checker.Budget.Beats > 0 ? checker.Budget.Beats : 32f);
            return run.Play(taps, _ => false).Solved == true;
        }
        finally
        {
            Runtime.Reset();
            SceneLoader.StartSceneOverride = -1;
        }
    }
}
