/*
 * Takes boards through the level file and back, and follows one from the editor's edits to a
 * solved game. The round trip reads, saves and reads again in a temporary folder, so the shipped
 * files are not touched. The last test needs its steps in order: the level is saved, the check
 * reads it and writes the solution beside it, and then the game opens the level with that
 * solution.
 */
using System;
using System.IO;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Tests;
using Tami.Game.Editor;
using Tami.Game.Flow;
using Tami.Game.Tests.Scenarios;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Editor;

/// <summary>
/// A board goes through its file whole: the shipped levels read, write and read back equal, and a
/// board built with the edits, saved, checked and opened as the game opens a level file is solved
/// by the recording the checker wrote beside it.
/// </summary>
public sealed class LevelFileTests : RuntimeTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tami-editor-" + Guid.NewGuid().ToString("N"));

    public LevelFileTests()
    {
        // Made here because the malformed level is written straight into it with
        // File.WriteAllText, which creates no folders.
        Directory.CreateDirectory(_folder);
        Application.PersistentDataPath = Path.Combine(_folder, "data");
    }

    private static string ContentRoot => ContentLoader.FindRoot(AppContext.BaseDirectory);

    public static TheoryData<int> Levels => ShippedLevels.From(1);

    // Level 3 has both separators, 4 characters and spots, 5 a slider on its rail and a pair of portals.
    [Theory]
    [MemberData(nameof(Levels))]
    public void AShippedLevelReadsWritesAndReadsBackAsAnEqualBoardAndTheSameText(int level)
    {
        LevelDraft read = LevelFileReader.Read(Path.Combine(ContentRoot, "scenes", "Levels", $"Level{level}.yaml"));
        string file = Path.Combine(_folder, "Copy.yaml");

        LevelFileWriter.Save(read, file);
        LevelDraft back = LevelFileReader.Read(file);

        Assert.Equal(read, back);
        // Comparing the text as well catches a writer whose output changes from one save to the
        // next even though the boards are equal.
        Assert.Equal(File.ReadAllText(file), LevelFileWriter.Format(back));
        // No temporary file may remain next to the level once the save is done.
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void ALevelFileTheReaderCannotRepresentIsRefusedWithItsLine()
    {
        string file = Path.Combine(_folder, "Bad.yaml");
        // The totem's template stands on the tenth line of this text, which is the line the error
        // has to name; adding a line above it changes the expected number below.
        File.WriteAllText(file, "objects:\n  - name: Board\n    position: [0, 0, 1]\n    children:\n      - name: Cells\n        components:\n          - {type: SpriteRenderer, size: [4, 2]}\n  - name: Pieces\n    children:\n      - template: templates/Board/Totem\n        position: [0.5, 0.5, 0]\n");

        var e = Assert.Throws<ContentException>(() => LevelFileReader.Read(file));

        Assert.Contains("Bad.yaml:10", e.Message, StringComparison.Ordinal);
        Assert.Contains("a board piece template", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABoardBuiltInTheEditorIsCheckedAndItsSavedLevelIsSolvedByItsRecording()
    {
        LevelDraft d = EditorBoards.OneTap();
        string level = Path.Combine(_folder, "levels", "Mine.yaml");
        LevelFileWriter.Save(d, level);

        BoardVerdict verdict = BoardCheck.Run(ContentRoot, level, LevelFiles.SolutionOf(level));

        Assert.True(verdict.Solvable, verdict.Summary);
        // The board has a single emitter, so one tap is the shortest win and lighting all emitters
        // wins too, while doing nothing does not.
        Assert.Equal(1, verdict.Shortest);
        Assert.False(verdict.IdleWins);
        Assert.True(verdict.AllEmittersWin);
        Assert.Equal(verdict, BoardVerdict.Parse("noise\n" + verdict.Format()));

        ContentLoader loader = GameStartup.Start(ContentRoot);
        // With solve set, the recording beside the level is played, so the check above must have
        // written it first.
        SolutionPlayer player = LevelFiles.Open(loader, level, solve: true)!;
        // The frame limit ends the wait if the replay never finishes; the result is then still
        // Running and the assertion below fails.
        Loop.RunUntil(() => player.Result != SolutionPlayer.Outcome.Running, 60 * 120);
        Assert.True(player.Result == SolutionPlayer.Outcome.Solved, player.Message);
    }

    public override void Dispose()
    {
        base.Dispose();
        // The start scene is static and would otherwise carry over into the next test that starts
        // the game.
        SceneLoader.StartSceneOverride = -1;
        Directory.Delete(_folder, recursive: true);
    }
}
