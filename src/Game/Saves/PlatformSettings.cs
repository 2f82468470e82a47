using System;

namespace Tami.Game.Saves;

/// <summary>Whether, and when, the player was asked for a store rating. Once set it stays set.</summary>
public sealed class PlatformSettings : SingletonFile<PlatformSettings>
{
    private bool requestedReview;
    private long requestTimeStamp;

    public bool RequestedReview
    {
        get => requestedReview && requestTimeStamp != 0;
        set
        {
            if (requestedReview || !value)
            {
                return;
            }
            requestedReview = true;
            requestTimeStamp = DateTime.UtcNow.Ticks;
            Save();
        }
    }

    /// <summary>UTC ticks of the request, 0 before it.</summary>
    public long RequestTimeStamp => requestTimeStamp;

    protected override string? Invalid() =>
        requestTimeStamp < 0 || requestTimeStamp > DateTime.MaxValue.Ticks ? $"requestTimeStamp {requestTimeStamp} is no point in time" : null;

    public override void Initialize()
    {
        requestedReview = false;
        requestTimeStamp = 0;
    }
}
