using System;

namespace Tami.Engine.Audio.Music;

/// <summary>
/// The deferred clips of one score's sections and how their samples are made: a section is read
/// from the disk cache on its own; a score not yet kept there is rendered into it a section at a
/// time (<see cref="ScoreCache.Render"/>) and the section asked for is read back. Sections read from the cache
/// count against <see cref="ScoreResidency"/>, which lets the least recently used go. Without a
/// cache, or when keeping fails, the rendered sections all stay, as nothing could make them again cheaply.
/// </summary>
internal sealed class ScoreSamples
{
    private readonly Score _score;
    private readonly string _key;
    private readonly int _rate;
    private readonly string? _cache;
    private readonly object _gate = new();
    private static volatile bool _renderedSinceRelease;
    private static int _collectionsSeen;
    private static long _allocatedAtCollection;
    private volatile bool _pinned;

    public ScoreSamples(Score score, string key, int rate, string? cache)
    {
        _score = score;
        _key = key;
        _rate = rate;
        _cache = cache;
        Clips = new AudioClip[score.Sections.Count];
        for (int i = 0; i < Clips.Length; i++)
        {
            int section = i;
            Clips[i] = AudioClip.Deferred(
                $"{score.Name}#{score.Sections[i].Name}", () => Make(section), 2, rate, score.BarFrames(rate, score.Sections[i].Bars));
        }
    }

    public AudioClip[] Clips { get; }

    /// <summary>Whether a rendering has been made in this process since the flag was last cleared.</summary>
    public static bool RenderedSinceRelease
    {
        get => _renderedSinceRelease;
        set => _renderedSinceRelease = value;
    }

    /// <summary>
    /// Collects what the renderings since the last call left on the managed heap, if there were any.
    /// In the background: a blocking collection stops every managed thread, the mixer's too, for
    /// longer than the sound card's queue lasts.
    /// </summary>
    internal static void CollectRenderingGarbage()
    {
        if (!RenderedSinceRelease)
        {
            return;
        }
        RenderedSinceRelease = false;
        Collect();
    }

    /// <summary>
    /// Between renderings made while a level may be playing: collects only once renderings have left
    /// <see cref="RenderingGarbageBytes"/> since the collector last ran on its own or was asked to.
    /// Each score leaves a few megabytes, and every collection stops the mixer's thread as it starts
    /// and ends, so a first start asks for a few instead of one a score.
    /// </summary>
    internal static void CollectRenderingGarbageIfMuch()
    {
        int collections = GC.CollectionCount(0);
        long allocated = GC.GetTotalAllocatedBytes();
        if (collections != _collectionsSeen)
        {
            _collectionsSeen = collections;
            _allocatedAtCollection = allocated;
        }
        else if (RenderedSinceRelease && allocated - _allocatedAtCollection > RenderingGarbageBytes)
        {
            RenderedSinceRelease = false;
            Collect();
        }
    }

    /// <summary>How much renderings may leave on the managed heap before the music thread has it collected.</summary>
    internal static long RenderingGarbageBytes { get; set; } = 4L * 1024 * 1024;

    private static void Collect()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
        _collectionsSeen = GC.CollectionCount(0);
        _allocatedAtCollection = GC.GetTotalAllocatedBytes();
    }

    /// <summary>Renders the score into the disk cache unless it is kept there already (work done ahead of need).</summary>
    public void Keep()
    {
        if (_cache is null)
        {
            return;
        }
        lock (_gate)
        {
            if (!_pinned && !ScoreCache.Has(_cache, _key))
            {
                ScoreCache.Render(_cache, _key, _score, _rate);
                RenderedSinceRelease = true;
            }
        }
    }

    private float[] Make(int section)
    {
        float[]? data = null;
        lock (_gate)
        {
            if (_cache is not null && !_pinned)
            {
                // A section let go leaves its array behind: read into it rather than into new memory.
                float[]? spare = ScoreResidency.Reuse(Clips[section].Samples * Clips[section].Channels);
                data = ScoreCache.ReadSection(_cache, _key, _score, _rate, section, spare);
                if (data is null)
                {
                    ScoreCache.Render(_cache, _key, _score, _rate);
                    RenderedSinceRelease = true;
                    data = ScoreCache.ReadSection(_cache, _key, _score, _rate, section, spare);
                }
            }
            if (data is null)
            {
                // No cache to come back to: every section stays once rendered.
                _pinned = true;
                AudioClip[] rendered = ScoreRenderer.Render(_score, _rate);
                RenderedSinceRelease = true;
                for (int i = 0; i < rendered.Length; i++)
                {
                    Clips[i].Fill(rendered[i].Data);
                }
                data = rendered[section].Data;
            }
        }
        Clips[section].Touch();
        if (!_pinned)
        {
            ScoreResidency.Made(Clips[section], data.Length * sizeof(float));
        }
        return data;
    }
}
