using System;

namespace Tami.Game.Saves;

/// <summary>Whether, and when, the player was asked for a store rating. Once set it stays set.</summary>
public sealed class PlatformSettings : SingletonFile<PlatformSettings>
{
    private bool _requestedReview;
    private long _requestTimeStamp;

    public bool RequestedReview
    {
        get => _requestedReview && _requestTimeStamp != 0;
        set
        {
            if (_requestedReview || !value)
            {
                return;
            }
            _requestedReview = true;
#pragma warning disable RS0030 // when the player was asked for a review is a date, kept across runs
            _requestTimeStamp = DateTime.UtcNow.Ticks;
#pragma warning restore RS0030
            Save();
        }
    }

    /// <summary>UTC ticks of the request, 0 before it.</summary>
    public long RequestTimeStamp => _requestTimeStamp;

    protected override string? Invalid() =>
        _requestTimeStamp < 0 || _requestTimeStamp > DateTime.MaxValue.Ticks ? $"requestTimeStamp {_requestTimeStamp} is no point in time" : null;

    public override void Initialize()
    {
        _requestedReview = false;
        _requestTimeStamp = 0;
    }
}
