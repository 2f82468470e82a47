using System;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Timing;

namespace Tami.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object. While <see cref="emitting"/>, the object's position is recorded
/// after LateUpdate whenever it has moved <see cref="minVertexDistance"/> from the last recorded point;
/// each point lives <see cref="time"/> seconds. The ribbon runs through the recorded points (oldest
/// first) and on to the object itself; width and colour follow a point's age, from
/// <see cref="startWidth"/> and the gradient's start at the object to <see cref="endWidth"/> and its
/// end at the oldest point. Recorded points can be read and moved. With <see cref="fade"/> set, the
/// ribbon also fades out point by point where it leaves that rectangle.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private const float MaxMiter = 4f;

    public float time = 5f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 1f;
    public float endWidth;
    public Gradient colorGradient = new();
    public bool emitting = true;
    public Sprite? sprite;

    /// <summary>Where the ribbon may be seen, or null for everywhere.</summary>
    public EdgeFade? fade;

    private Vector3[] _points = new Vector3[32];
    private double[] _births = new double[32];
    private int _start;
    private int _count;

    // Scratch for building the strip: positions, ages and offsets of this frame's ribbon.
    private Vector2[] _strip = new Vector2[33];
    private float[] _ages = new float[33];
    private Vector2[] _offsets = new Vector2[33];

    public int PositionCount => _count;

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _points[_start + index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _points[_start + index] = position;
    }

    /// <summary>Copies the recorded points, oldest first, into <paramref name="positions"/>; returns how many.</summary>
    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, _count);
        Array.Copy(_points, _start, positions, 0, n);
        return n;
    }

    /// <summary>Moves the first <paramref name="count"/> recorded points (all when omitted) to new places.</summary>
    public void SetPositions(Vector3[] positions, int count = -1)
    {
        int n = Math.Min(count < 0 ? positions.Length : count, _count);
        Array.Copy(positions, 0, _points, _start, n);
    }

    /// <summary>Records a point now, as if the object had been there.</summary>
    public void AddPosition(Vector3 position)
    {
        if (_start + _count == _points.Length)
        {
            Compact();
        }
        _points[_start + _count] = position;
        _births[_start + _count] = Time.FrameTimeAsDouble;
        _count++;
    }

    /// <summary>Forgets every recorded point.</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    public override Bounds Bounds
    {
        get
        {
            Vector3 p = Transform.Position;
            Vector3 lo = p;
            Vector3 hi = p;
            for (int i = 0; i < _count; i++)
            {
                lo = Vector3.Min(lo, _points[_start + i]);
                hi = Vector3.Max(hi, _points[_start + i]);
            }
            float w = MathF.Max(startWidth, endWidth) * 0.5f;
            var pad = new Vector3(w, w, 0f);
            return Bounds.FromMinMax(lo - pad, hi + pad);
        }
    }

    internal override void Simulate(float deltaTime)
    {
        double now = Time.FrameTimeAsDouble;
        while (_count > 0 && now - _births[_start] > time)
        {
            _start++;
            _count--;
        }
        if (_count == 0)
        {
            _start = 0;
        }
        if (!emitting)
        {
            return;
        }
        Vector3 p = Transform.Position;
        if (_count == 0 || Vector2.DistanceSquared(Flat(p), Flat(_points[_start + _count - 1])) >= minVertexDistance * minVertexDistance)
        {
            AddPosition(p);
        }
    }

    internal override void Build(DrawList list)
    {
        int m = GatherStrip();
        if (m < 2)
        {
            return;
        }
        ComputeOffsets(m);
        list.BeginItem(this, sprite?.Texture);
        Vector4 uv = sprite?.UV ?? new Vector4(0f, 0f, 1f, 1f);
        float life = time > 0f ? time : 1f;
        int previous = -1;
        for (int i = 0; i < m; i++)
        {
            float u = Math.Clamp(_ages[i] / life, 0f, 1f);
            float half = 0.5f * (startWidth + ((endWidth - startWidth) * u));
            Vector2 offset = _offsets[i] * half;
            Color c = colorGradient.Evaluate(u);
            if (fade is EdgeFade f)
            {
                c = c with { A = c.A * f.AlphaAt(_strip[i]) };
            }
            uint color = DrawVertex.Pack(c);
            float tu = uv.X + ((uv.Z - uv.X) * (m == 1 ? 0f : (float)i / (m - 1)));
            int left = list.AddVertex(_strip[i] + offset, color, new Vector2(tu, uv.Y));
            list.AddVertex(_strip[i] - offset, color, new Vector2(tu, uv.W));
            if (previous >= 0)
            {
                list.AddTriangle(previous, previous + 1, left);
                list.AddTriangle(left, previous + 1, left + 1);
            }
            previous = left;
        }
        list.EndItem();
    }

    private int GatherStrip()
    {
        int m = _count + 1;
        if (_strip.Length < m)
        {
            Array.Resize(ref _strip, m * 2);
            Array.Resize(ref _ages, m * 2);
            Array.Resize(ref _offsets, m * 2);
        }
        double now = Time.FrameTimeAsDouble;
        for (int i = 0; i < _count; i++)
        {
            _strip[i] = Flat(_points[_start + i]);
            _ages[i] = (float)(now - _births[_start + i]);
        }
        m = _count;
        if (emitting && _count > 0)
        {
            Vector2 head = Flat(Transform.Position);
            if (Vector2.DistanceSquared(head, _strip[_count - 1]) > 1e-10f)
            {
                _strip[m] = head;
                _ages[m] = 0f;
                m++;
            }
        }
        return m;
    }

    /// <summary>
    /// Unit-width offsets to the left of the ribbon at every point, mitred at bends. Points on the same
    /// spot (a cut) take the directions of their nearest distinct neighbours.
    /// </summary>
    private void ComputeOffsets(int m)
    {
        // Outgoing direction of each point: towards the next point on another spot (zero at the end).
        Vector2 next = Vector2.Zero;
        for (int i = m - 1; i >= 0; i--)
        {
            if (i < m - 1)
            {
                Vector2 d = _strip[i + 1] - _strip[i];
                float len = d.Length();
                if (len > 1e-5f)
                {
                    next = d / len;
                }
            }
            _offsets[i] = next;
        }
        Vector2 incoming = Vector2.Zero;
        for (int i = 0; i < m; i++)
        {
            Vector2 outgoing = _offsets[i];
            Vector2 nIn = new(-incoming.Y, incoming.X);
            Vector2 nOut = new(-outgoing.Y, outgoing.X);
            Vector2 offset;
            if (incoming == Vector2.Zero)
            {
                offset = nOut;
            }
            else if (outgoing == Vector2.Zero)
            {
                offset = nIn;
            }
            else
            {
                Vector2 sum = nIn + nOut;
                float len = sum.Length();
                if (len < 1e-4f)
                {
                    offset = nIn;
                }
                else
                {
                    Vector2 miter = sum / len;
                    float cos = Vector2.Dot(miter, nIn);
                    offset = miter * MathF.Min(1f / MathF.Max(cos, 1e-3f), MaxMiter);
                }
            }
            if (i < m - 1 && (_strip[i + 1] - _strip[i]).LengthSquared() > 1e-10f)
            {
                incoming = outgoing;
            }
            _offsets[i] = offset;
        }
    }

    private void Compact()
    {
        if (_start > 0)
        {
            Array.Copy(_points, _start, _points, 0, _count);
            Array.Copy(_births, _start, _births, 0, _count);
            _start = 0;
        }
        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _points.Length * 2);
            Array.Resize(ref _births, _births.Length * 2);
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Trail point {index} does not exist ({_count} recorded)");
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
