using System.Collections.Generic;
using Tami.Engine.Tests;
using Tami.Game.Board;
using Xunit;

namespace Tami.Game.Tests.Board;

public sealed class TotemTests : RuntimeTest
{
    private readonly BoardRig _board;

    public TotemTests()
    {
        _board = new BoardRig(Loop);
    }

    // Steps: "g@clock" lights goal g with a ball at that clock, "-g" lets goal g go dark; then the stage shown.
    [Theory]
    [InlineData(1, "0@1:1 0@1:1 0@1.5:2 0@2:3 0@2.5:3")]
    [InlineData(1, "0@1:1 0@1.5:2 -0:0 0@2:1")]
    [InlineData(2, "0@1:1 0@1.5:2 1@2:3 -0:2")]
    [InlineData(2, "0@1:1 1@1.5:2 0@2:3 1@2.5:3")]
    [InlineData(2, "0@1:1 1@1:1 0@1.5:2")]
    [InlineData(3, "0@1:1 1@1:1 1@1.5:2 0@2:2 2@2.5:3")]
    [InlineData(3, "0@1:1 1@1.5:2 2@2:3 -1:2 1@2.5:3")]
    public void TheStageFollowsTheLitGoals(int goals, string steps)
    {
        Totem totem = _board.Totem();
        var made = new List<Goal>();
        for (int i = 0; i < goals; i++)
        {
            made.Add(_board.Goal(-2f + (2f * i), 3.5f));
        }
        Loop.Frame();
        Assert.Equal(goals, totem.NumSlices);
        Assert.Equal(0, totem.ActiveState);

        foreach (string step in steps.Split(' '))
        {
            string[] parts = step.Split(':');
            string action = parts[0];
            if (action.StartsWith('-'))
            {
                totem.DeactivateGoal(made[int.Parse(action[1..], System.Globalization.CultureInfo.InvariantCulture)]);
            }
            else
            {
                string[] at = action.Split('@');
                totem.ActivateGoal(
                    made[int.Parse(at[0], System.Globalization.CultureInfo.InvariantCulture)],
                    double.Parse(at[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            Assert.True(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) == totem.ActiveState, $"after {step} of '{steps}' the stage is {totem.ActiveState}");
        }
    }

    [Fact]
    public void GoalsAreOrderedFromLeftToRightAndOneAtTheSameAngleIsRefused()
    {
        Totem totem = _board.Totem();
        Goal right = _board.Goal(2f, 3.5f);
        Goal left = _board.Goal(-2f, 3.5f);
        _board.Goal(4f, 7f);
        Loop.Frame();

        Assert.Equal(2, totem.GoalCount);
        Assert.Equal(2, totem.NumSlices);
        totem.RemoveGoal(left);
        totem.RemoveGoal(left);
        Assert.Equal(1, totem.GoalCount);
        totem.AddGoal(left);
        totem.AddGoal(right);
        Assert.Equal(2, totem.GoalCount);
    }
}
