using Tami.Engine.Objects;

namespace Tami.Game.Support;

/// <summary>Base of every pooled component; tells its pool when it is destroyed.</summary>
public abstract class PooledObject<T> : Behaviour where T : PooledObject<T>
{
    public delegate void PoolEvent(T pooledObject);

    // A field-like event: the compiler makes add and remove compare-and-swap loops on the list.
    public event PoolEvent? Destroyed;

    /// <summary>The destruction hook; overrides must call the base.</summary>
    protected override void OnDestroy()
    {
        Destroyed?.Invoke((T)this);
    }
}
