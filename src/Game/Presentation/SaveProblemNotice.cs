using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Saves;
using Tami.Game.Services.Locales;

namespace Tami.Game.Presentation;

/// <summary>Shows, in its object's text label, that progress cannot be saved, for as long as that is so.</summary>
public sealed class SaveProblemNotice : Behaviour
{
    private TextLabel? _label;
    private string? _shown = string.Empty;

    protected override void Awake() => _label = GameObject.GetComponent<TextLabel>();

    protected override void OnEnable() => LocaleChoice.Changed += Retranslate;

    protected override void OnDisable() => LocaleChoice.Changed -= Retranslate;

    // Shown again, in the new language, on the next frame.
    private void Retranslate() => _shown = string.Empty;

    protected override void Update()
    {
        string? problem = SaveHealth.Problem;
        if (_label is null || ReferenceEquals(problem, _shown))
        {
            return;
        }
        _shown = problem;
        _label.text = problem is null ? string.Empty : Localization.Translate(problem);
    }
}
