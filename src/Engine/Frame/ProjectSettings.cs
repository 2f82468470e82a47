using System;
using System.Collections.Generic;
using Tami.Engine.Objects;

namespace Tami.Engine.Frame;

/// <summary>
/// Engine settings authored with the content: physics layers and which of them meet, sorting layers
/// in drawing order, the fixed step and whether 2D physics steps itself.
/// </summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;

    private readonly string[] _layers = new string[LayerCount];
    private readonly uint[] _collisionMatrix = new uint[LayerCount];
    private readonly List<SortingLayerInfo> _sortingLayers = new();

    public ProjectSettings()
    {
        _layers[0] = "Default";
        for (int i = 0; i < LayerCount; i++)
        {
            _collisionMatrix[i] = uint.MaxValue;
        }
        _sortingLayers.Add(new SortingLayerInfo("Default", 0));
    }

    public float FixedTimestep { get; set; } = 0.02f;

    /// <summary>When true the physics world steps itself after FixedUpdate; the game keeps it off and steps by hand.</summary>
    public bool AutoSimulation2D { get; set; }

    public IReadOnlyList<SortingLayerInfo> SortingLayers => _sortingLayers;

    public string LayerName(int layer) => layer is >= 0 and < LayerCount ? _layers[layer] ?? string.Empty : string.Empty;

    public int LayerIndex(string name)
    {
        for (int i = 0; i < LayerCount; i++)
        {
            if (_layers[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    public void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"Layer index {layer} is outside 0..{LayerCount - 1}");
        }
        _layers[layer] = name;
    }

    /// <summary>Whether colliders on the two layers produce contacts.</summary>
    public bool LayersMeet(int a, int b) => (_collisionMatrix[a & 31] & (1u << (b & 31))) != 0;

    public void SetLayersMeet(int a, int b, bool meet)
    {
        if (meet)
        {
            _collisionMatrix[a & 31] |= 1u << (b & 31);
            _collisionMatrix[b & 31] |= 1u << (a & 31);
        }
        else
        {
            _collisionMatrix[a & 31] &= ~(1u << (b & 31));
            _collisionMatrix[b & 31] &= ~(1u << (a & 31));
        }
    }

    /// <summary>Bit mask of the layers that layer <paramref name="layer"/> meets.</summary>
    public uint CollisionMask(int layer) => _collisionMatrix[layer & 31];

    /// <summary>Replaces the sorting layers; the list order is the drawing order (first is drawn first).</summary>
    public void SetSortingLayers(IEnumerable<string> namesInDrawingOrder)
    {
        _sortingLayers.Clear();
        int id = 0;
        foreach (string name in namesInDrawingOrder)
        {
            // Identifiers are kept positive so that -1 can only ever mean "no such layer".
            _sortingLayers.Add(new SortingLayerInfo(name, id == 0 ? 0 : (NameHash.Of(name) & int.MaxValue) | 1));
            id++;
        }
    }

    public int SortingLayerId(string name)
    {
        foreach (SortingLayerInfo info in _sortingLayers)
        {
            if (info.Name == name)
            {
                return info.Id;
            }
        }
        return -1;
    }

    /// <summary>Drawing rank of a sorting layer id (its position in the list), 0 if unknown.</summary>
    public int SortingLayerRank(int id)
    {
        for (int i = 0; i < _sortingLayers.Count; i++)
        {
            if (_sortingLayers[i].Id == id)
            {
                return i;
            }
        }
        return 0;
    }
}
