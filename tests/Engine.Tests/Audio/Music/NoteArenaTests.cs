using System;
using Tami.Engine.Audio.Music;
using Xunit;

namespace Tami.Engine.Tests.Audio.Music;

public sealed class NoteArenaTests
{
    [Fact]
    public void RoomsNeverOverlapAndAfterAResetTheSameChunksServeTheNextScore()
    {
        const int chunk = NoteArena.ChunkFloats;
        var arena = new NoteArena();
        TakeAndCheck(arena, [1000, chunk - 500, 700, chunk + 3, 0, 1, chunk]);
        // The next score opens on a note longer than the first chunk, which then still serves the rest.
        arena.Reset();
        TakeAndCheck(arena, [chunk + 10, 5, chunk - 5, 3 * chunk]);
        long capacity = arena.Capacity;

        arena.Reset();
        TakeAndCheck(arena, [chunk + 10, 5, chunk - 5, 3 * chunk]);
        Assert.Equal(capacity, arena.Capacity);
    }

    private static void TakeAndCheck(NoteArena arena, int[] sizes)
    {
        var rooms = new Memory<float>[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            rooms[i] = arena.Take(sizes[i]);
            Assert.Equal(sizes[i], rooms[i].Length);
            rooms[i].Span.Fill(i + 1);
        }
        for (int i = 0; i < rooms.Length; i++)
        {
            Assert.True(rooms[i].Span.IndexOfAnyExcept(i + 1f) < 0, $"room {i} was written by a later one");
        }
    }
}
