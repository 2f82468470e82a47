using System;

namespace Tami.Game.Saves;

/// <summary>Whether, and when, the player was asked for a store rating. Once set it stays set.</summary>
public sealed class PlatformSettings : SingletonFile<PlatformSettings>
{
#pragma warning disable IDE1006 // the field names are the member names in players' save files
    private bool requestedReview;
    private long requestTimeStamp;
#pragma warning restore IDE1006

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
#pragma warning disable RS0030 // when the player was asked for a review is a date, kept across runs
            requestTimeStamp = DateTime.UtcNow.Ticks;
#pragma warning restore RS0030
            Save();
        }
    }

    /// <summary>UTC ticks of the request, 0 before it.</summary>
    public long RequestTimeStamp => requestTimeStamp;

    public override void Initialize()
    {
        requestedReview = false;
        requestTimeStamp = 0;
    }
}
