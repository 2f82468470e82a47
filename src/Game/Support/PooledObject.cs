using Tami.Engine.Objects;

namespace Tami.Game.Support;

/// <summary>Base of every pooled component; tells its pool when it is destroyed.</summary>
public abstract class PooledObject<T> : Behaviour where T : PooledObject<T>
{
    public delegate void PoolEvent(T pooledObject);

    // A field-like event: the compiler makes add and remove compare-and-swap loops on the list.
#pragma warning disable IDE1006 // the event name is shared with the rest of the game's code
    public event PoolEvent? destroyed;
#pragma warning restore IDE1006

    /// <summary>The destruction hook; overrides must call the base.</summary>
    protected override void OnDestroy()
    {
        destroyed?.Invoke((T)this);
    }
}
