using Tami.Engine.Animation;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Game.Board;
using Tami.Game.Music;
using Xunit;

namespace Tami.Game.Tests.Board;

public sealed class CharacterLoopTimeTests : RuntimeTest
{
    [Fact]
    public void CharactersFollowTheMusicsLoopTimeUntilTheyAreGone()
    {
        var board = new BoardRig(Loop);
        var music = new GameObject("Music");
        music.SetActive(false);
        MusicEvents events = music.AddComponent<MusicEvents>();
        events.config = board.Config;
        events.useBarTime = false;
        music.SetActive(true);

        var controller = DataAsset.Create<AnimatorController>();
        controller.parameters = new[] { new AnimatorParameter { name = "LoopTime", type = AnimatorParameterType.Float } };
        controller.layers = new[] { new AnimatorLayer { name = "Base", defaultState = "Idle", states = new[] { new AnimatorState { name = "Idle" } } } };
        controller.Prepare();
        var go = new GameObject("Character");
        go.SetActive(false);
        Animator animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        Character character = go.AddComponent<Character>();
        go.SetActive(true);

        var seen = new System.Collections.Generic.HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            Loop.Frame();
            seen.Add(animator.GetFloat("LoopTime"));
        }
        Assert.True(seen.Count > 3, "the loop time did not move");

        EngineObject.Destroy(character.GameObject);
        Loop.Run(5);
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
    }
}
