using System;
using System.Linq;
using Tami.Engine.Audio;
using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Game.Audio;
using Xunit;

namespace Tami.Game.Tests.Audio;

public sealed class SoundAssetTests : RuntimeTest
{
    private static readonly AudioClip A = Clip("a");
    private static readonly AudioClip B = Clip("b");
    private static readonly AudioClip C = Clip("c");

    public SoundAssetTests()
    {
        SoundPool.Random = new Random(7);
    }

    [Fact]
    public void APoolWithPreventRepeatAlternatesAndNeverStartsWithItsLastClip()
    {
        var two = DataAsset.Create<SoundPool>();
        two.pool = new[] { A, B };
        Assert.Equal(new[] { A, B, A, B, A }, Enumerable.Range(0, 5).Select(_ => two.Clip).ToArray());

        for (int seed = 0; seed < 20; seed++)
        {
            SoundPool.Random = new Random(seed);
            var three = DataAsset.Create<SoundPool>();
            three.pool = new[] { A, B, C };
            Assert.NotSame(C, three.Clip);
        }

        var one = DataAsset.Create<SoundPool>();
        one.pool = new[] { C };
        Assert.Same(C, one.Clip);
        Assert.Same(C, one.Clip);
        Assert.Null(DataAsset.Create<SoundPool>().Clip);
    }

    [Fact]
    public void APoolThatRandomizesOnceKeepsItsFirstPick()
    {
        var pool = DataAsset.Create<SoundPool>();
        pool.pool = new[] { A, B, C };
        pool.randomizeOnce = true;
        AudioClip? first = pool.Clip;
        Assert.All(Enumerable.Range(0, 10), _ => Assert.Same(first, pool.Clip));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    [InlineData(99, 3)]
    public void SetIndexClampsToTheMembers(int requested, int expected)
    {
        var set = DataAsset.Create<SoundSet>();
        set.sounds = Enumerable.Range(0, 4).Select(_ => (Sound)DataAsset.Create<SoundClip>()).ToArray();
        set.SetIndex(requested);
        Assert.Equal(expected, set.currentIndex);
    }

    [Fact]
    public void ASetPlaysThroughItsMembersBusWhenItHasNoneButAlwaysAtItsOwnVolume()
    {
        var mixer = new AudioMixer("m");
        AudioMixerGroup fx = mixer.AddGroup("fx");
        var member = DataAsset.Create<SoundClip>();
        member.clip = A;
        member.mixerGroup = fx;
        member.volume = 0.2f;
        var set = DataAsset.Create<SoundSet>();
        set.sounds = new Sound[] { member };
        set.volume = 0.7f;
        Assert.Same(fx, set.MixerGroup);
        Assert.Equal(0.7f, set.Volume);
        Assert.Same(A, set.Clip);
    }

    [Fact]
    public void ChordNotesWrapAndTheNextNoteCycles()
    {
        var chord = MakeChord(3);
        Assert.Same(chord.notes[1], chord.GetNote(4));
        Assert.Equal(new[] { 0, 1, 2, 0 }, Enumerable.Range(0, 4).Select(_ => Array.IndexOf(chord.notes, chord.GetNextNote())).ToArray());
        chord.ResetIndex();
        Assert.Same(chord.notes[0], chord.GetNextNote());
    }

    [Fact]
    public void ChordPlayersGetTheNoteOfTheirRankAndLeaveTheLayoutWhenDestroyed()
    {
        Chord chord = MakeChord(2);
        ChordPlayer[] players = new[] { 5, 1, 9 }.Select(id => MakePlayer(chord, id)).ToArray();
        foreach (ChordPlayer p in players)
        {
            p.GameObject.SetActive(true);
        }
        Loop.Run(1);
        Assert.Equal(new[] { 1, 0, 0 }, players.Select(p => Array.IndexOf(chord.notes, p.note)).ToArray());

        foreach (ChordPlayer p in players)
        {
            EngineObject.Destroy(p.GameObject);
        }
        Loop.Run(1);
        Assert.False(ChordPlayer.ChordLayout.ContainsKey(chord));
    }

    private static ChordPlayer MakePlayer(Chord chord, int sortId)
    {
        var go = new GameObject("player " + sortId);
        go.SetActive(false);
        ChordPlayer p = go.AddComponent<ChordPlayer>();
        p.chord = chord;
        p.sortId = sortId;
        return p;
    }

    private static Chord MakeChord(int notes)
    {
        var chord = DataAsset.Create<Chord>();
        chord.notes = Enumerable.Range(0, notes).Select(i =>
        {
            var s = DataAsset.Create<SoundClip>();
            s.clip = Clip("n" + i);
            return (Sound)s;
        }).ToArray();
        return chord;
    }

    internal static AudioClip Clip(string name, int frames = 4800) => AudioClip.Create(name, new float[frames], 1, 48000);
}
