using Tami.Engine.Diagnostics;

namespace Tami.Game.Services;

/// <summary>Holds a preview and a full-game variant; the full game is what ships, so it serves unless its slot holds another kind of service.</summary>
public abstract class PreviewableService<T> : ScriptableService where T : SerializedServiceBase, new()
{
    public const string NAME_PREFIX = "Full";

    public T previewService = new();
    public T fullgameService = new();

    private bool _warned;

    /// <summary>The full-game holder; the preview one only when the full-game one holds another kind of service.</summary>
    public T Previewable
    {
        get
        {
            if (fullgameService.Serves || !previewService.Serves)
            {
                return fullgameService;
            }
            if (!_warned)
            {
                _warned = true;
                EngineLog.Warning($"{GetType().Name}: the full-game slot holds {fullgameService.Type?.Name ?? "nothing"}, which is not that kind of service; the preview one serves");
            }
            return previewService;
        }
    }

    public override string Name => $"{NAME_PREFIX}<{Previewable.Name}>";
}
