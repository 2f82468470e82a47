namespace Tami.Game.Services;

/// <summary>Holds a preview and a full-game variant; the full game is what ships, so it always serves.</summary>
public abstract class PreviewableService<T> : ScriptableService where T : SerializedServiceBase, new()
{
    public const string NAME_PREFIX = "Full";

    public T previewService = new();
    public T fullgameService = new();

    public T Previewable => fullgameService;

    public override string Name => $"{NAME_PREFIX}<{fullgameService.Name}>";
}
