using System.Numerics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;

namespace Tami.Engine.Rendering;

/// <summary>
/// Base of everything that draws. While enabled in an active object it takes part in every frame's
/// draw list, ordered by sorting layer (the project's drawing order), then <see cref="sortingOrder"/>,
/// then depth along the camera's sort axis.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField]
    private string _sortingLayer = "Default";

#pragma warning disable IDE1006, CA1051 // authored field names
    public int sortingOrder;
#pragma warning restore IDE1006, CA1051

    private ProjectSettings? _rankFor;
    private int _rank;
    private int _layerId;

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Creation order; keeps equal sort keys in a stable order from frame to frame.</summary>
    internal int Sequence => GetInstanceId();

    public string SortingLayerName
    {
        get => _sortingLayer;
        set
        {
            _sortingLayer = value;
            _rankFor = null;
        }
    }

    public int SortingLayerID
    {
        get
        {
            Resolve();
            return _layerId;
        }
        set
        {
            ProjectSettings settings = Runtime.Settings;
            for (int i = 0; i < settings.SortingLayers.Count; i++)
            {
                if (settings.SortingLayers[i].Id == value)
                {
                    SortingLayerName = settings.SortingLayers[i].Name;
                    return;
                }
            }
            SortingLayerName = "Default";
        }
    }

    /// <summary>Position of the sorting layer in the drawing order.</summary>
    public int SortingLayerRank
    {
        get
        {
            Resolve();
            return _rank;
        }
    }

    /// <summary>World-space box of what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Advances anything that moves by itself (trail points, particles) before drawing.</summary>
    internal virtual void Simulate(float deltaTime)
    {
    }

    /// <summary>Writes this frame's items into the list.</summary>
    internal abstract void Build(DrawList list);

    protected override void OnEnable() => RenderSystem.Register(this);

    protected override void OnDisable() => RenderSystem.Unregister(this);

    protected static Bounds BoundsOf(in Matrix4x4 world, Vector2 min, Vector2 max)
    {
        Vector2 a = DrawList.Apply(world, min.X, min.Y);
        Vector2 b = DrawList.Apply(world, max.X, min.Y);
        Vector2 c = DrawList.Apply(world, max.X, max.Y);
        Vector2 d = DrawList.Apply(world, min.X, max.Y);
        Vector2 lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        float z = world.M43;
        return Bounds.FromMinMax(new Vector3(lo, z), new Vector3(hi, z));
    }

    private void Resolve()
    {
        ProjectSettings settings = Runtime.Settings;
        if (ReferenceEquals(_rankFor, settings))
        {
            return;
        }
        _rankFor = settings;
        _layerId = settings.SortingLayerId(_sortingLayer);
        if (_layerId == -1)
        {
            EngineLog.Warning($"Unknown sorting layer '{_sortingLayer}'; drawn in Default", this);
            _layerId = 0;
        }
        _rank = settings.SortingLayerRank(_layerId);
    }
}
