using System.Numerics;
using Tami.Engine.Rendering;
using Tami.Engine.Timing;
using Tami.Game.Grid;
using Tami.Game.Support;

namespace Tami.Game.Presentation;

/// <summary>
/// The ribbon behind a ball. The ball corrects it at every bend so the ribbon has a sharp corner on
/// the grid point; when it is split, the old ribbon is cut, left to fade and given back to the pool.
/// </summary>
public sealed class Trail : PooledObject<Trail>
{
    private TrailRenderer? _trailRenderer;
    private AssetSwap? _assetSwap;
    private float _fullyActiveTimestamp = float.NegativeInfinity;
    private float[] _alphaGradient = System.Array.Empty<float>();
    private float _endWidth;
    private bool _adjustNextFrame;
    private Vector2 _adjustNextFramePosition;
    private float _duration;

    public bool Active
    {
        set => Renderer.emitting = value;
    }

    public float Duration
    {
        get
        {
            _ = Renderer;
            return _duration;
        }
    }

    public ColorType Color
    {
        set
        {
            _ = Renderer;
            _assetSwap?.SetColor(value);
            _fullyActiveTimestamp = Time.FrameTime + Duration;
        }
    }

    private TrailRenderer Renderer
    {
        get
        {
            if (_trailRenderer is null)
            {
                _trailRenderer = GetComponent<TrailRenderer>()!;
                _assetSwap = GetComponent<AssetSwap>();
                GradientAlphaKey[] keys = _trailRenderer.colorGradient.alphaKeys;
                _alphaGradient = new float[keys.Length];
                for (int i = 0; i < keys.Length; i++)
                {
                    _alphaGradient[i] = keys[i].alpha;
                }
                _duration = _trailRenderer.time;
                _endWidth = _trailRenderer.endWidth;
            }
            return _trailRenderer;
        }
    }

    public void AdjustStart(Vector2 position)
    {
        _adjustNextFramePosition = position;
        _adjustNextFrame = true;
    }

    public void AdjustEnd(Vector2 position, bool cut) => Adjust(position, cut, end: true);

    public void PushBack() => Renderer.sortingOrder -= 1;

    public void Reset() => Renderer.Clear();

    protected override void OnEnable()
    {
        Renderer.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_trailRenderer is not null && !_trailRenderer.IsDestroyed)
        {
            _trailRenderer.Enabled = false;
        }
    }

    protected override void Update()
    {
        TrailRenderer r = Renderer;
        if (_adjustNextFrame && r.PositionCount > 1)
        {
            Adjust(_adjustNextFramePosition, cut: true, end: false);
            _adjustNextFrame = false;
        }
        float now = Time.FrameTime;
        if (now <= _fullyActiveTimestamp)
        {
            float t = System.Math.Clamp((_fullyActiveTimestamp - now) / Duration, 0f, 1f);
            GradientAlphaKey[] keys = r.colorGradient.alphaKeys;
            for (int k = 0; k < keys.Length && k < _alphaGradient.Length; k++)
            {
                keys[k].alpha = _alphaGradient[k] + (t * (1f - _alphaGradient[k]));
            }
            r.colorGradient.SetKeys(r.colorGradient.colorKeys, keys);
            r.endWidth = _endWidth + (t * (r.startWidth - _endWidth));
        }
    }

    private void Adjust(Vector2 position, bool cut, bool end)
    {
        TrailRenderer r = Renderer;
        int n = r.PositionCount;
        if (n <= 1)
        {
            return;
        }
        int i = end ? n - 1 : 0;
        float z = r.GetPosition(i).Z;
        if (cut)
        {
            r.SetPosition(i, new Vector3(position.X, position.Y, z - 0.5f));
            i = end ? n - 2 : 1;
        }
        r.SetPosition(i, new Vector3(position.X, position.Y, z));
    }
}
