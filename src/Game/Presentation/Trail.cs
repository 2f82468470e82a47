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
    private AssetSwap? assetSwap;
    private float fullyActiveTimestamp = float.NegativeInfinity;
    private float[] alphaGradient = System.Array.Empty<float>();
    private float endWidth;
    private bool adjustNextFrame;
    private Vector2 adjustNextFramePosition;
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
            assetSwap?.SetColor(value);
            fullyActiveTimestamp = Time.FrameTime + Duration;
        }
    }

    private TrailRenderer Renderer
    {
        get
        {
            if (_trailRenderer is null)
            {
                _trailRenderer = GetComponent<TrailRenderer>()!;
                assetSwap = GetComponent<AssetSwap>();
                GradientAlphaKey[] keys = _trailRenderer.colorGradient.alphaKeys;
                alphaGradient = new float[keys.Length];
                for (int i = 0; i < keys.Length; i++)
                {
                    alphaGradient[i] = keys[i].alpha;
                }
                _duration = _trailRenderer.time;
                endWidth = _trailRenderer.endWidth;
            }
            return _trailRenderer;
        }
    }

    public void AdjustStart(Vector2 position)
    {
        adjustNextFramePosition = position;
        adjustNextFrame = true;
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
        if (adjustNextFrame && r.PositionCount > 1)
        {
            Adjust(adjustNextFramePosition, cut: true, end: false);
            adjustNextFrame = false;
        }
        float now = Time.FrameTime;
        if (now <= fullyActiveTimestamp)
        {
            float t = System.Math.Clamp((fullyActiveTimestamp - now) / Duration, 0f, 1f);
            GradientAlphaKey[] keys = r.colorGradient.alphaKeys;
            for (int k = 0; k < keys.Length && k < alphaGradient.Length; k++)
            {
                keys[k].alpha = alphaGradient[k] + (t * (1f - alphaGradient[k]));
            }
            r.colorGradient.SetKeys(r.colorGradient.colorKeys, keys);
            r.endWidth = endWidth + (t * (r.startWidth - endWidth));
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
