using System.Collections.Generic;
using Tami.Game.Tools;

namespace Tami.Game.Hints;

/// <summary>
/// The headless twin of the host's search: answers at once from paths found beforehand (in a test,
/// by <see cref="HintFinder"/> before the game starts), and says so for any other position.
/// </summary>
public sealed class KnownHints : IHintSource
{
    private readonly Dictionary<string, HintPath> _paths = new();

    public int Asked { get; private set; }

    public KnownHints Add(HintPath path)
    {
        _paths[path.From] = path;
        return this;
    }

    public HintRequest Ask(int level, string position)
    {
        Asked++;
        var request = new HintRequest(level, position);
        if (_paths.TryGetValue(position, out HintPath? path))
        {
            request.Complete(path.Steps, path.Problem);
        }
        else
        {
            request.Complete([], $"no hint is known for '{position}'");
        }
        return request;
    }
}
