using System;
using Tami.Engine.Frame;
using Tami.Engine.Rendering;
using Tami.Game.Board;
using Tami.Game.Presentation.Fitting;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>
/// What the screen is given of the balls' ribbons, through each level's recorded solution and on, and
/// with every emitter switched on and nothing moved: no part of a ribbon past the board's frame is
/// drawn, as the balls themselves vanish at it.
/// </summary>
public sealed class TrailFrameTests : FlowScenario
{
    public static TheoryData<int, bool> Runs()
    {
        var data = new TheoryData<int, bool>();
        for (int level = 1; level <= 5; level++)
        {
            data.Add(level, true);
            data.Add(level, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void NoRibbonIsDrawnPastTheBoardsFrame(int level, bool recorded)
    {
        OpenLevel(level);
        Rect board = FittedBoard.Current!.Rect;
        (float worst, float at, int ribbons) = (0f, 0f, 0);
        Loop.AfterFrame = () =>
        {
            DrawList list = RenderSystem.Current;
            for (int i = 0; i < list.ItemCount; i++)
            {
                DrawItem item = list.Items[i];
                if (item.renderer is not TrailRenderer)
                {
                    continue;
                }
                ribbons++;
                // The ribbon's vertices come in pairs across it; their middle is the ball's path.
                for (int v = item.vertexStart; v + 1 < item.vertexStart + item.vertexCount; v += 2)
                {
                    DrawVertex a = list.Vertices[v];
                    DrawVertex b = list.Vertices[v + 1];
                    float x = (a.position.X + b.position.X) / 2f;
                    float y = (a.position.Y + b.position.Y) / 2f;
                    float outside = MathF.Max(MathF.Max(board.X - x, x - board.Max.X), MathF.Max(board.Y - y, y - board.Max.Y));
                    float alpha = (a.color >> 24) / 255f;
                    if (outside > 0f && alpha > worst)
                    {
                        (worst, at) = (alpha, outside);
                    }
                }
            }
        };
        if (recorded)
        {
            Solve(level);
        }
        else
        {
            foreach (Emitter emitter in Runtime.FindObjectsOfType<Emitter>())
            {
                emitter.Emitting = true;
            }
        }
        Loop.RunUntil(() => false, 600);

        Assert.True(ribbons > 0, "no ribbon was drawn at all");
        Assert.True(worst == 0f, $"level {level}: a ribbon is drawn at alpha {worst:0.00} {at:0.00} units past the board's frame {board}");
    }
}
