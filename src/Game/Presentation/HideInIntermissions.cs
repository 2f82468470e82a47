using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Game.Flow;

namespace Tami.Game.Presentation;

/// <summary>Hides its object's renderers while an intermission is the active scene (it has a look of its own).</summary>
public sealed class HideInIntermissions : Behaviour
{
    private readonly System.Collections.Generic.List<Renderer> _renderers = new();
    private Scene _seen;

    protected override void Awake() => GameObject.GetComponentsInChildren(_renderers, includeInactive: true);

    protected override void Update()
    {
        Scene active = SceneManager.GetActiveScene();
        if (active == _seen)
        {
            return;
        }
        _seen = active;
        bool show = SceneExtensions.GetIntermissionNumber(active.Name) == -1;
        for (int i = 0; i < _renderers.Count; i++)
        {
            _renderers[i].Enabled = show;
        }
    }
}
