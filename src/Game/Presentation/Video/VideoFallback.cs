using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Video;

namespace Tami.Game.Presentation.Video;

/// <summary>
/// A still picture that stands in for the film on the same object when it cannot be shown: no
/// decoder on this machine, no such file, or a file the decoder refuses. Says why, once.
/// </summary>
public sealed class VideoFallback : Behaviour
{
    public Sprite? fallbackTexture;

    /// <summary>The still's size in world units; it fills the film's place.</summary>
    public System.Numerics.Vector2 size = new(16f, 9f);

    private VideoPlayer? _videoPlayer;
    private SpriteRenderer? _still;

    public bool Showing => _still is not null;

    protected override void Awake() => _videoPlayer = GetComponent<VideoPlayer>();

    protected override void Update()
    {
        if (_still is not null || _videoPlayer?.Failure is not string failure)
        {
            return;
        }
        EngineLog.Warning($"Film '{_videoPlayer.url}' cannot be shown ({failure}); showing its still picture", this);
        _still = GameObject.AddComponent<SpriteRenderer>();
        _still.sprite = fallbackTexture;
        _still.drawMode = SpriteDrawMode.Sliced;
        _still.size = size;
        if (GetComponent<VideoRenderer>() is VideoRenderer renderer)
        {
            _still.SortingLayerName = renderer.SortingLayerName;
            _still.sortingOrder = renderer.sortingOrder;
        }
    }
}
