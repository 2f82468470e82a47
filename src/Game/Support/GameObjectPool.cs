using System.Globalization;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;

namespace Tami.Game.Support;

/// <summary>A pool whose objects are copies of a template scene object, named "Template 0", "Template 1", …</summary>
public abstract class GameObjectPool<TPool, T, TInit> : ObjectPool<TPool, T, TInit>
    where TPool : GameObjectPool<TPool, T, TInit>
    where T : PooledObject<T>
    where TInit : struct, IPooledInitParameter
{
    public T template = null!;

    public bool keepScene;

    protected sealed override T Create(TInit initParameters)
    {
        Transform? parent = initParameters.Parent;
        bool moveToPoolScene = keepScene && parent is null;
        Vector2 p = initParameters.Position;
        GameObject copy = Instantiate(template.GameObject, new Vector3(p.X, p.Y, 0f), Quaternion.Identity, parent);
        if (moveToPoolScene && copy.Scene != GameObject.Scene)
        {
            SceneManager.MoveGameObjectToScene(copy, GameObject.Scene);
        }
        copy.Name = string.Format(CultureInfo.InvariantCulture, "{0} {1}", template.GameObject.Name, GetObjectNumber());
        T pooled = copy.GetComponent<T>()!;
        pooled.Enabled = false;
        return pooled;
    }

    protected override void Initialize(T pooled, TInit initParameters)
    {
        Vector2 p = initParameters.Position;
        pooled.Transform.Position = new Vector3(p.X, p.Y, 0f);
    }

    protected sealed override void Destroy(T pooled) => EngineObject.Destroy(pooled.GameObject);
}
