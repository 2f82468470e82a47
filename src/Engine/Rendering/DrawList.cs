using System;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Engine.Rendering;

/// <summary>
/// What one frame shows, sorted and ready for the host: the camera's view, the vertices and indices of
/// every mesh, the items in drawing order and the batches they fold into. The arrays grow while the
/// game warms up and are reused every frame after that.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<SortKey> ByDrawingOrder = CompareKeys;

    private DrawItem[] _items = new DrawItem[256];
    private DrawItem[] _sorted = new DrawItem[256];
    private SortKey[] _keys = new SortKey[256];
    private DrawVertex[] _vertices = new DrawVertex[4096];
    private int[] _localIndices = new int[6144];
    private int[] _indices = new int[6144];
    private DrawBatch[] _batches = new DrawBatch[64];
    private int _open = -1;
    private int _localCount;
    private TransparencySortMode _sortMode;
    private Vector3 _sortAxis = Vector3.UnitZ;

    public bool HasCamera { get; private set; }

    public Vector2 ViewCenter { get; private set; }

    public float OrthographicSize { get; private set; } = 5f;

    public Vector2 ScreenSize { get; private set; }

    public Color Background { get; private set; } = Color.Black;

    public CameraClearFlags ClearFlags { get; private set; }

    public DrawItem[] Items => _items;

    public int ItemCount { get; private set; }

    public DrawVertex[] Vertices => _vertices;

    public int VertexCount { get; private set; }

    public int[] Indices => _indices;

    public int IndexCount { get; private set; }

    public DrawBatch[] Batches => _batches;

    public int BatchCount { get; private set; }

    /// <summary>Starts a frame seen through <paramref name="camera"/> (none: nothing but a black screen).</summary>
    public void Begin(Camera? camera, Vector2 screenSize)
    {
        Empty();
        ScreenSize = screenSize;
        HasCamera = camera is not null;
        if (camera is null)
        {
            Background = Color.Black;
            ClearFlags = CameraClearFlags.SolidColor;
            return;
        }
        Vector3 p = camera.Transform.Position;
        ViewCenter = new Vector2(p.X, p.Y);
        OrthographicSize = camera.orthographicSize;
        Background = camera.backgroundColor;
        ClearFlags = camera.clearFlags;
        _sortMode = camera.transparencySortMode;
        _sortAxis = camera.transparencySortAxis;
    }

    /// <summary>Opens a mesh item for <paramref name="renderer"/>; add vertices and indices, then <see cref="EndItem"/>.</summary>
    public void BeginItem(Renderer renderer, Texture? texture, DrawSpace space = DrawSpace.World)
    {
        _open = ItemCount;
        ref DrawItem item = ref NewItem(DrawItemKind.Mesh, renderer, space);
        item.texture = texture;
        item.vertexStart = VertexCount;
        item.localIndexStart = _localCount;
    }

    public void EndItem()
    {
        if (_open < 0)
        {
            throw new InvalidOperationException("EndItem without BeginItem");
        }
        ref DrawItem item = ref _items[_open];
        item.vertexCount = VertexCount - item.vertexStart;
        item.indexCount = _localCount - item.localIndexStart;
        if (item.indexCount == 0)
        {
            VertexCount = item.vertexStart;
            ItemCount--;
        }
        _open = -1;
    }

    /// <summary>Adds a text item anchored at <paramref name="position"/>.</summary>
    public void AddText(Renderer renderer, Vector2 position, float rotation, float scale, DrawSpace space)
    {
        ref DrawItem item = ref NewItem(DrawItemKind.Text, renderer, space);
        item.position = position;
        item.rotation = rotation;
        item.scale = scale;
    }

    /// <summary>Index of the next vertex, to be used in <see cref="AddTriangle"/>.</summary>
    public int AddVertex(Vector2 position, uint color, Vector2 uv)
    {
        if (VertexCount == _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }
        _vertices[VertexCount] = new DrawVertex(position, color, uv);
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (_localCount + 3 > _localIndices.Length)
        {
            Array.Resize(ref _localIndices, _localIndices.Length * 2);
        }
        _localIndices[_localCount++] = a;
        _localIndices[_localCount++] = b;
        _localIndices[_localCount++] = c;
    }

    /// <summary>A quad given by its corners in order lower-left, lower-right, upper-right, upper-left.</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector4 uv, uint color)
    {
        int a = AddVertex(p0, color, new Vector2(uv.X, uv.W));
        int b = AddVertex(p1, color, new Vector2(uv.Z, uv.W));
        int c = AddVertex(p2, color, new Vector2(uv.Z, uv.Y));
        int d = AddVertex(p3, color, new Vector2(uv.X, uv.Y));
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A local rectangle mapped through a world matrix (only its 2D part is used).</summary>
    public void AddQuad(in Matrix4x4 world, Vector2 min, Vector2 max, Vector4 uv, uint color) =>
        AddQuad(Apply(world, min.X, min.Y), Apply(world, max.X, min.Y), Apply(world, max.X, max.Y), Apply(world, min.X, max.Y), uv, color);

    public static Vector2 Apply(in Matrix4x4 m, float x, float y) =>
        new((m.M11 * x) + (m.M21 * y) + m.M41, (m.M12 * x) + (m.M22 * y) + m.M42);

    /// <summary>Sorts the items, lays out the final index array and folds the items into batches.</summary>
    public void Finish()
    {
        SortItems();
        if (_indices.Length < _localCount)
        {
            _indices = new int[_localIndices.Length];
        }
        int at = 0;
        for (int i = 0; i < ItemCount; i++)
        {
            ref DrawItem item = ref _items[i];
            if (item.kind != DrawItemKind.Mesh)
            {
                item.indexStart = at;
                AppendBatch(i, ref item);
                continue;
            }
            Array.Copy(_localIndices, item.localIndexStart, _indices, at, item.indexCount);
            item.indexStart = at;
            at += item.indexCount;
            AppendBatch(i, ref item);
        }
        IndexCount = at;
    }

    /// <summary>Makes this list a copy of <paramref name="source"/>: its view, items, vertices, indices and batches.</summary>
    internal void CopyFrom(DrawList source) => Compose(source, source, allOfFirst: true);

    /// <summary>
    /// The world items of <paramref name="world"/> (with its view) under the screen items of
    /// <paramref name="screen"/>: a picture of the world as it was with the controls as they are.
    /// Both lists must be finished; world items sort before screen items in each.
    /// </summary>
    internal void Compose(DrawList world, DrawList screen) => Compose(world, screen, allOfFirst: false);

    private void Compose(DrawList world, DrawList screen, bool allOfFirst)
    {
        Empty();
        ScreenSize = screen.ScreenSize;
        HasCamera = world.HasCamera;
        ViewCenter = world.ViewCenter;
        OrthographicSize = world.OrthographicSize;
        Background = world.Background;
        ClearFlags = world.ClearFlags;
        int worldItems = allOfFirst ? world.ItemCount : world.CountOf(DrawSpace.World);
        AppendItems(world, 0, worldItems);
        if (!allOfFirst)
        {
            int screenFrom = screen.CountOf(DrawSpace.World);
            AppendItems(screen, screenFrom, screen.ItemCount - screenFrom);
        }
        for (int i = 0; i < ItemCount; i++)
        {
            AppendBatch(i, ref _items[i]);
        }
    }

    private void Empty()
    {
        ItemCount = 0;
        VertexCount = 0;
        IndexCount = 0;
        BatchCount = 0;
        _localCount = 0;
        _open = -1;
    }

    // Items are sorted with the world first, so the world's are the leading run.
    private int CountOf(DrawSpace space)
    {
        int n = 0;
        while (n < ItemCount && _items[n].space == space)
        {
            n++;
        }
        return n;
    }

    private void AppendItems(DrawList from, int first, int count)
    {
        Grow(ref _items, ItemCount + count);
        for (int k = first; k < first + count; k++)
        {
            DrawItem item = from._items[k];
            int vertexShift = VertexCount - item.vertexStart;
            Grow(ref _vertices, VertexCount + item.vertexCount);
            Array.Copy(from._vertices, item.vertexStart, _vertices, VertexCount, item.vertexCount);
            Grow(ref _indices, IndexCount + item.indexCount);
            for (int j = 0; j < item.indexCount; j++)
            {
                _indices[IndexCount + j] = from._indices[item.indexStart + j] + vertexShift;
            }
            item.vertexStart = VertexCount;
            item.indexStart = IndexCount;
            VertexCount += item.vertexCount;
            IndexCount += item.indexCount;
            _items[ItemCount++] = item;
        }
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    private void AppendBatch(int index, ref DrawItem item)
    {
        if (BatchCount > 0)
        {
            ref DrawBatch last = ref _batches[BatchCount - 1];
            if (last.kind == DrawItemKind.Mesh && item.kind == DrawItemKind.Mesh && last.texture == item.texture &&
                last.space == item.space && last.firstItem + last.itemCount == index)
            {
                last.indexCount += item.indexCount;
                last.itemCount++;
                return;
            }
        }
        if (BatchCount == _batches.Length)
        {
            Array.Resize(ref _batches, _batches.Length * 2);
        }
        _batches[BatchCount++] = new DrawBatch
        {
            kind = item.kind,
            space = item.space,
            texture = item.texture,
            indexStart = item.indexStart,
            indexCount = item.indexCount,
            firstItem = index,
            itemCount = 1,
        };
    }

    private ref DrawItem NewItem(DrawItemKind kind, Renderer renderer, DrawSpace space)
    {
        if (ItemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _sorted, _items.Length);
            Array.Resize(ref _keys, _items.Length);
        }
        ref DrawItem item = ref _items[ItemCount++];
        item = default;
        item.kind = kind;
        item.renderer = renderer;
        item.space = space;
        item.layerRank = renderer.SortingLayerRank;
        item.order = renderer.sortingOrder;
        item.sequence = renderer.Sequence;
        Vector3 p = renderer.Transform.Position;
        item.depth = _sortMode == TransparencySortMode.CustomAxis ? Vector3.Dot(p, _sortAxis) : p.Z;
        return ref item;
    }

    /// <summary>Sorts small keys instead of the items themselves, then lays the items out in that order.</summary>
    private void SortItems()
    {
        int n = ItemCount;
        if (_keys.Length < n)
        {
            _keys = new SortKey[_items.Length];
            _sorted = new DrawItem[_items.Length];
        }
        for (int i = 0; i < n; i++)
        {
            ref DrawItem item = ref _items[i];
            long primary = ((long)item.space << 48) | ((long)(item.layerRank & 0xFFFF) << 32) | (uint)(item.order ^ int.MinValue);
            _keys[i] = new SortKey(primary, item.depth, item.sequence, i);
        }
        new Span<SortKey>(_keys, 0, n).Sort(ByDrawingOrder);
        for (int i = 0; i < n; i++)
        {
            _sorted[i] = _items[_keys[i].Index];
        }
        (_items, _sorted) = (_sorted, _items);
    }

    private static int CompareKeys(SortKey a, SortKey b)
    {
        if (a.Primary != b.Primary)
        {
            return a.Primary.CompareTo(b.Primary);
        }
        if (a.Depth != b.Depth)
        {
            return b.Depth.CompareTo(a.Depth);
        }
        return a.Sequence.CompareTo(b.Sequence);
    }

    private readonly record struct SortKey(long Primary, float Depth, int Sequence, int Index);
}
