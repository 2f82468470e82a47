using Tami.Engine.Audio;
using Tami.Engine.Objects;
using Tami.Engine.Video;

namespace Tami.Game.Presentation.Video;

/// <summary>
/// Loops the film between two authored points, by time or by frame, instead of from its end to its
/// start. A jump carries over how far the film had run past the end.
/// </summary>
public sealed class VideoCustomLoop : Behaviour
{
    public bool useTime = true;
    public double loopStartTime;
    public double loopEndTime = 4;
    public long loopStartFrame;
    public long loopEndFrame = 100;
    public bool startAtLoopPoint;

    /// <summary>A sound that must not be heard again once the film loops.</summary>
    public AudioSource? disableAudioOnLoop;

    private VideoPlayer? _videoPlayer;

    public double LoopDuration => loopEndTime - loopStartTime;

    public long LoopFrames => loopEndFrame - loopStartFrame;

    public bool LoopPointReached =>
        _videoPlayer is not null && (useTime ? _videoPlayer.Time >= loopEndTime : _videoPlayer.Frame >= loopEndFrame);

    /// <summary>Where a jump from playback time <paramref name="time"/> lands.</summary>
    public double LoopTime(double time) => time <= loopEndTime ? loopStartTime : time - (loopEndTime - loopStartTime);

    /// <summary>Where a jump from frame <paramref name="frame"/> lands.</summary>
    public long LoopFrame(long frame) => frame <= loopEndFrame ? loopStartFrame : frame + loopStartFrame - loopEndFrame;

    protected override void Start()
    {
        _videoPlayer = GetComponent<VideoPlayer>();
        if (startAtLoopPoint)
        {
            JumpToLoopPoint();
        }
    }

    protected override void Update()
    {
        if (LoopPointReached)
        {
            JumpToLoopPoint();
        }
    }

    private void JumpToLoopPoint()
    {
        if (disableAudioOnLoop is not null)
        {
            disableAudioOnLoop.Stop();
            disableAudioOnLoop.Enabled = false;
        }
        if (_videoPlayer is null)
        {
            return;
        }
        if (useTime)
        {
            _videoPlayer.Time = LoopTime(_videoPlayer.Time);
        }
        else
        {
            _videoPlayer.Frame = LoopFrame(_videoPlayer.Frame);
        }
        if (!_videoPlayer.IsPlaying)
        {
            _videoPlayer.Play();
        }
    }
}
