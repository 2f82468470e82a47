using System;
using System.Collections.Generic;
using Tami.Engine.Diagnostics;

namespace Tami.Game.Support;

/// <summary>
/// A game-object pool that frees returned objects only once its clock has passed their release
/// time (plus a small buffer) and they report that they have finished (a sound stopped, a trail faded).
/// </summary>
public abstract class GameObjectDelayedPool<TPool, T, TInit> : GameObjectPool<TPool, T, TInit>
    where TPool : GameObjectDelayedPool<TPool, T, TInit>
    where T : PooledObject<T>
    where TInit : struct, IPooledInitParameter
{
    public const double END_TIME_BUFFER = 0.1;

    protected readonly SortedTimedMap<T> putDelayed = new();

    private readonly List<KeyValuePair<TimedObject, T>> _endedTrails = new();
    private readonly List<TimedObject> _removedTrails = new();

    /// <summary>Number of objects waiting for release.</summary>
    public int WaitingCount => putDelayed.Count;

    protected abstract double Time { get; }

    public sealed override void Put(T poolObject)
    {
        double releaseTime = PutDelayed(poolObject) + END_TIME_BUFFER;
        var key = new TimedObject(releaseTime, poolObject);
        if (!putDelayed.TryAdd(key, poolObject))
        {
            EngineLog.Exception(new ArgumentException("An item with the same key has already been added. Key: " + key), poolObject);
            EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Could not add trail '{0}' to endingTrails list timedObject: '{1}'", poolObject.Transform.GetPath(), key), poolObject);
        }
    }

    protected abstract double PutDelayed(T poolObject);

    protected abstract bool Ended(T pooledObject);

    protected override void Remove(T pooled)
    {
        base.Remove(pooled);
        int hash = pooled.GetHashCode();
        for (int i = 0; i < putDelayed.Count; i++)
        {
            TimedObject key = putDelayed[i].Key;
            if (key.hash == hash)
            {
                _removedTrails.Add(key);
            }
        }
        for (int i = 0; i < _removedTrails.Count; i++)
        {
            putDelayed.Remove(_removedTrails[i]);
        }
        _removedTrails.Clear();
    }

    /// <summary>Releases due objects; subclasses that override Update must call the base.</summary>
    protected override void Update() => ReleaseDue();

    /// <summary>The per-frame release: due entries are copied out first so the queue never changes while walked.</summary>
    protected void ReleaseDue()
    {
        double now = Time;
        for (int i = 0; i < putDelayed.Count; i++)
        {
            KeyValuePair<TimedObject, T> entry = putDelayed[i];
            if (!(entry.Key.time < now))
            {
                break;
            }
            _endedTrails.Add(entry);
        }
        for (int i = 0; i < _endedTrails.Count; i++)
        {
            KeyValuePair<TimedObject, T> entry = _endedTrails[i];
            T pooled = entry.Value;
            if (pooled != null)
            {
                if (!Ended(pooled))
                {
                    continue;
                }
                base.Put(pooled);
            }
            putDelayed.Remove(entry.Key);
        }
        _endedTrails.Clear();
    }
}
