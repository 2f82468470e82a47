using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Fitting;

/// <summary>Switches a group of renderers on or off together (from authored events).</summary>
public sealed class GroupEnable : Behaviour
{
#pragma warning disable IDE1006, CA1051 // authored field names
    public Renderer?[] toDisable = System.Array.Empty<Renderer?>();
#pragma warning restore IDE1006, CA1051

    public bool EnableAll
    {
        set
        {
            foreach (Renderer? r in toDisable)
            {
                if (r is not null)
                {
                    r.Enabled = value;
                }
            }
        }
    }
}
