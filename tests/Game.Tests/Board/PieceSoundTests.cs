using System.Numerics;
using Tami.Engine.Audio;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Tests;
using Tami.Game.Audio;
using Tami.Game.Board;
using Xunit;

namespace Tami.Game.Tests.Board;

/// <summary>When each piece's sound is scheduled for a ball it meets: on the clock the ball is turned, not the one it first touches.</summary>
public sealed class PieceSoundTests : RuntimeTest
{
    private readonly BoardRig _board;

    public PieceSoundTests()
    {
        _board = new BoardRig(Loop);
    }

    // Every piece stands at (1.5, 0.5); the ball touches its edge half a unit after launch.
    public static TheoryData<string, int, Vector2, Vector2, int?> Cases => new()
    {
        // piece, taps, start, direction, half units from contact to the sound (none: silent)
        { "character", 0, new(0.5f, 0f), new(1, 1), 0 },
        { "block", 0, new(0.5f, 0f), new(1, 1), 0 },
        { "half NE", 0, new(2.5f, 1f), new(-1, -1), 0 },
        // Into the diagonal: the ball turns, and is heard, where it meets the wall half a unit in.
        { "half NE", 0, new(0.5f, 0f), new(1, 1), 1 },
        { "half NE", 1, new(2.5f, 1f), new(-1, -1), 1 },
        { "half NE", 0, new(0.5f, 1f), new(1, -1), null },
        { "quarter Up", 0, new(1f, 1.5f), new(1, -1), 0 },
        { "quarter Up", 0, new(0.5f, 0f), new(1, 1), 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachPieceIsHeardOnTheClockItTurnsTheBall(string piece, int taps, Vector2 start, Vector2 direction, int? halves)
    {
        Block block = Make(piece);
        for (int i = 0; i < taps; i++)
        {
            ((RotatableBlock)block).OnPointerDown(new PointerEventData());
        }
        double launch = _board.NextGridClock();
        _board.Launch(start, direction, launch);
        double contact = launch + _board.Half;

        _board.RunUntil(contact + (3 * _board.Half));

        double[] expected = halves is int h ? new[] { contact + (h * _board.Half) } : System.Array.Empty<double>();
        Assert.Equal(expected, _board.Scheduled(block.sound!.Sound!));
    }

    /// <summary>On the mixer's own clock the diagonal's sound is heard from the very sample of the turn.</summary>
    [Fact]
    public void TheDiagonalSoundStartsOnTheSampleOfTheTurn()
    {
        Runtime.Reset();
        var board = new BoardRig(Loop, mixerFrame: 1.0 / 60.0);
        board.Run(30);
        HalfBlock block = board.Piece<HalfBlock>(1.5f, 0.5f, b =>
        {
            b.movementCurve = BoardRig.Bounce();
            b.sound = board.Player(b, "turn");
        });
        var data = new float[4800];
        System.Array.Fill(data, 0.1f);
        ((SoundClip)block.sound!.Sound!).clip = AudioClip.Create("turn", data, 1, 48000);
        AudioEngine engine = AudioSystem.Engine;
        var heard = new FirstSound(engine.ToFrame(engine.DspTime));
        engine.Tap = heard;
        try
        {
            double launch = board.NextGridClock();
            board.Launch(new Vector2(0.5f, 0f), new Vector2(1, 1), launch);
            double turn = launch + (2 * board.Half);
            board.RunUntil(turn + 0.2);

            Assert.Equal(engine.ToFrame(turn), heard.Frame);
        }
        finally
        {
            engine.Tap = null;
        }
    }

    private Block Make(string piece)
    {
        if (piece == "character")
        {
            return Lasting(_board.Character(1.5f, 0.5f));
        }
        void Setup(RotatableBlock b)
        {
            b.movementCurve = BoardRig.Bounce();
            b.sound = _board.Player(b, "turn");
        }
        Block made = piece switch
        {
            "block" => _board.Piece<Block>(1.5f, 0.5f, b => b.sound = _board.Player(b, "knock")),
            "half NE" => _board.Piece<HalfBlock>(1.5f, 0.5f, Setup),
            _ => _board.Piece<QuarterBlock>(1.5f, 0.5f, Setup),
        };
        return Lasting(made);
    }

    /// <summary>
    /// Gives the piece's sound a clip long enough to outlast the test: the headless mixer runs on real
    /// time, and a short clip it has already played would leave the list of scheduled sounds.
    /// </summary>
    private static Block Lasting(Block block)
    {
        ((SoundClip)block.sound!.Sound!).clip = AudioClip.Create("lasting", new float[48000 * 60], 1, 48000);
        return block;
    }

    /// <summary>The timeline frame of the first sample that is not silence.</summary>
    private sealed class FirstSound : IAudioTap
    {
        private long _next;

        public FirstSound(long from)
        {
            _next = from;
        }

        public long Frame { get; private set; } = -1;

        public void Write(System.ReadOnlySpan<float> interleavedStereo, int sampleRate)
        {
            for (int i = 0; Frame < 0 && i < interleavedStereo.Length; i += 2)
            {
                if (interleavedStereo[i] != 0f)
                {
                    Frame = _next + (i / 2);
                }
            }
            _next += interleavedStereo.Length / 2;
        }
    }
}
