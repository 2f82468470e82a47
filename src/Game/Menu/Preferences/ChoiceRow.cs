using System;
using Tami.Engine.Rendering;
using Tami.Game.Saves;
using Tami.Game.Services;

namespace Tami.Game.Menu.Preferences;

/// <summary>
/// A setting picked from a list with the buttons on either side of its value: the language, the
/// desktop's first and then every language by its name. The row only stores the choice; whoever
/// applies a language listens for the settings' change.
/// </summary>
public sealed class ChoiceRow : SettingsRow
{
    /// <summary>How the empty choice, the desktop's language, is shown.</summary>
    public string defaultCaption = "desktop's";

    private static readonly string[] Languages = BuildChoices();
    private TextLabel? _value;

    public string[] Choices => Languages;

    /// <summary>Moves the choice by <paramref name="step"/> places, round the list.</summary>
    public void Step(int step)
    {
        if (Record is not Settings s)
        {
            return;
        }
        int at = Math.Max(0, Array.IndexOf(Languages, s.Language));
        s.Language = Languages[(at + step + Languages.Length) % Languages.Length];
    }

    public override void Refresh(Settings settings)
    {
        if (_value is not null)
        {
            _value.text = settings.Language.Length == 0 ? defaultCaption : settings.Language;
        }
    }

    protected override void Awake()
    {
        _value = LabelAt("Value");
        if (ButtonAt("Previous") is AdvanvedButton previous)
        {
            previous.Clicked += _ => Step(-1);
        }
        if (ButtonAt("Next") is AdvanvedButton next)
        {
            next.Clicked += _ => Step(1);
        }
    }

    private static string[] BuildChoices()
    {
        string[] names = Enum.GetNames<Language>();
        var all = new string[names.Length + 1];
        all[0] = string.Empty;
        names.CopyTo(all, 1);
        return all;
    }
}
