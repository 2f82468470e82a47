using System.Collections.Generic;

namespace Tami.Game.Support;

/// <summary>
/// A pool of reusable components. It keeps only the free objects; an object handed out is simply
/// absent from the free set until it is put back. Subclasses create, prepare and destroy objects.
/// </summary>
public abstract class ObjectPool<TPool, T, TInit> : SingletonBehavior<TPool>
    where TPool : ObjectPool<TPool, T, TInit>
    where T : PooledObject<T>
    where TInit : struct, IPooledInitParameter
{
    public bool recycle = true;

    protected HashSet<T> pool = null!;

    protected int objectNumber;

    private PooledObject<T>.PoolEvent? _destroyedCallback;

    /// <summary>Number of free objects.</summary>
    public int FreeCount => pool.Count;

    public T Get(TInit initValues)
    {
        T? pooled = null;
        if (recycle && pool.Count > 0)
        {
            foreach (T free in pool)
            {
                pooled = free;
                break;
            }
            pool.Remove(pooled!);
        }
        if (pooled is null)
        {
            pooled = Create(initValues);
            pooled.Destroyed += _destroyedCallback;
        }
        Initialize(pooled, initValues);
        return pooled;
    }

    public virtual void Put(T poolObject)
    {
        if (recycle)
        {
            pool.Add(poolObject);
        }
        else
        {
            Destroy(poolObject);
        }
    }

    /// <summary>The free set exists before the singleton registers, so subclasses' hooks can use it.</summary>
    protected override void Awake()
    {
        pool = new HashSet<T>();
        _destroyedCallback = Destroyed;
        base.Awake();
    }

    protected abstract T Create(TInit initValues);

    protected abstract void Initialize(T pooled, TInit initValues);

    protected abstract void Destroy(T pooled);

    protected virtual void Remove(T pooled) => pool.Remove(pooled);

    protected int GetObjectNumber() => objectNumber++;

    private void Destroyed(T pooled)
    {
        // Objects can outlive their pool (a scene unload takes the pool first); they must not reach it then.
        if (IsDestroyed)
        {
            return;
        }
        Remove(pooled);
    }

    private void AssertConsistency() => pool.RemoveWhere(static o => o == null);

    protected override void OnDestroy()
    {
        AssertConsistency();
        base.OnDestroy();
    }
}
