using System;
using System.IO;
using System.Numerics;
using Tami.Engine.Content;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Game.Editor;
using Tami.Game.Flow;

namespace Tami.Bench.Game;

/// <summary>
/// The level editor on level 5's board, headless, the pointer sweeping over the board each frame
/// (the outline following it): the bytes allocated per frame and the frame cost, with no edit made.
/// </summary>
public sealed class EditorBench : IBench
{
    public string Name => "editor";

    public string Description => "the level editor on a board, the pointer moving over it: bytes and time per frame";

    public void Run(string[] args)
    {
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "tami-editor-bench");
        EngineLog.Enabled = false;
        ContentLoader loader = GameStartup.Start(ContentLoader.FindRoot(AppContext.BaseDirectory));
        LevelDraft board = LevelFileReader.Read(Path.Combine(loader.Root, "scenes", "Levels", "Level5.yaml"));
        EditorSession.OpenAtStart(loader, null, board);
        Engine.Rendering.RenderSystem.BuildDrawList = true;
        var loop = new HeadlessLoop(1.0 / 60.0);
        loop.RunFor(5.0);
        (double us, double bytes) = Measure.PerCall(3600, i =>
        {
            Input.Hover(new Vector2(400f + (i % 600), 200f + (i % 300)));
            loop.Frame();
        });
        Console.WriteLine($"{board.Pieces.Count} pieces on a {board.Width}x{board.Height} board, draw list built each frame");
        Console.WriteLine($"frame: {us:0.0} us, allocated: {bytes:0.##} bytes per frame (3600 frames, the pointer moving every frame)");
        EngineLog.Enabled = true;
    }
}
