using System.Collections.Generic;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Tami.Engine.Content;

/// <summary>
/// Checks the event stream before the node tree is built from it: nesting depth, one document,
/// keys that are distinct plain scalars, and aliases that name an anchor already complete (so no
/// forward or self reference reaches the tree builder) and that together stand for a bounded
/// number of nodes.
/// </summary>
internal sealed class BoundedParser : IParser
{
    private readonly IParser _inner;
    private readonly string _file;
    private readonly List<Frame> _open = new();
    private readonly Dictionary<string, (long Nodes, int Height)> _anchors = new(System.StringComparer.Ordinal);
    private long _nodes;
    private long _aliased;
    private int _documents;

    public BoundedParser(IParser inner, string file)
    {
        _inner = inner;
        _file = file;
    }

    public ParsingEvent? Current => _inner.Current;

    /// <summary>Where the last event started: for faults the tree builder finds.</summary>
    public Mark Position { get; private set; } = Mark.Empty;

    public bool MoveNext()
    {
        if (!_inner.MoveNext())
        {
            return false;
        }
        ParsingEvent e = _inner.Current!;
        Position = e.Start;
        switch (e)
        {
            case DocumentStart when ++_documents > 1:
                throw Fail(e, "a content file holds one document; remove the second '---'");
            case Scalar scalar:
                Key(scalar);
                _nodes++;
                Define(scalar.Anchor, 1, 0);
                Finished(0);
                break;
            case AnchorAlias alias:
                Alias(alias);
                break;
            case NodeEvent start and (MappingStart or SequenceStart):
                Key(start);
                _nodes++;
                if (_open.Count >= ContentReader.MaxDepth)
                {
                    throw Fail(e, $"nested deeper than {ContentReader.MaxDepth} levels");
                }
                _open.Add(new Frame(start is MappingStart, start.Anchor.IsEmpty ? null : start.Anchor.Value, _nodes - 1));
                break;
            case MappingEnd or SequenceEnd:
                Frame done = _open[^1];
                _open.RemoveAt(_open.Count - 1);
                int height = done.Height + 1;
                if (done.Anchor is not null)
                {
                    _anchors[done.Anchor] = (_nodes - done.NodesBefore, height);
                }
                Finished(height);
                break;
        }
        return true;
    }

    private void Alias(AnchorAlias alias)
    {
        string name = alias.Value.Value;
        if (Top is { IsMapping: true, ExpectKey: true })
        {
            throw Fail(alias, $"the alias '*{name}' stands where a key is expected; keys must be plain names");
        }
        if (_open.Exists(f => f.Anchor == name))
        {
            throw Fail(alias, $"the alias '*{name}' is inside the node it names");
        }
        if (!_anchors.TryGetValue(name, out (long Nodes, int Height) anchor))
        {
            throw Fail(alias, $"the alias '*{name}' names no anchor '&{name}' written before it");
        }
        if (_open.Count + anchor.Height > ContentReader.MaxDepth)
        {
            throw Fail(alias, $"the alias '*{name}' nests its node deeper than {ContentReader.MaxDepth} levels");
        }
        _aliased += anchor.Nodes;
        if (_aliased > ContentReader.MaxAliasedNodes)
        {
            throw Fail(alias, $"aliases stand for more than {ContentReader.MaxAliasedNodes} nodes in this file");
        }
        _nodes += anchor.Nodes;
        Finished(anchor.Height);
    }

    private void Key(NodeEvent e)
    {
        if (Top is not { IsMapping: true, ExpectKey: true } map)
        {
            return;
        }
        if (e is not Scalar scalar)
        {
            throw Fail(e, "a key must be a plain name, not a list or a mapping");
        }
        if (!map.Keys.Add(scalar.Value))
        {
            throw Fail(e, $"the key '{scalar.Value}' appears twice in this mapping");
        }
    }

    private void Define(AnchorName anchor, long nodes, int height)
    {
        if (!anchor.IsEmpty)
        {
            _anchors[anchor.Value] = (nodes, height);
        }
    }

    /// <summary>A whole node of the given height is done: a key now awaits its value, a value the next key.</summary>
    private void Finished(int height)
    {
        if (Top is not Frame parent)
        {
            return;
        }
        parent.Height = System.Math.Max(parent.Height, height);
        if (parent.IsMapping)
        {
            parent.ExpectKey = !parent.ExpectKey;
        }
    }

    private Frame? Top => _open.Count > 0 ? _open[^1] : null;

    private ContentException Fail(ParsingEvent e, string message) => ContentException.At(_file, e.Start, message);

    private sealed class Frame
    {
        public Frame(bool isMapping, string? anchor, long nodesBefore)
        {
            IsMapping = isMapping;
            Anchor = anchor;
            NodesBefore = nodesBefore;
        }

        public bool IsMapping { get; }

        public string? Anchor { get; }

        public long NodesBefore { get; }

        public bool ExpectKey { get; set; } = true;

        public int Height { get; set; }

        public HashSet<string> Keys { get; } = new(System.StringComparer.Ordinal);
    }
}
