using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Presentation.Fitting;

/// <summary>Switches a group of renderers on or off together (from authored events).</summary>
public sealed class GroupEnable : Behaviour
{
    public Renderer?[] toDisable = System.Array.Empty<Renderer?>();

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
