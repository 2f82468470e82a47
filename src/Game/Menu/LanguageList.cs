using System;
using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.UI;
using Tami.Game.Saves;
using Tami.Game.Services;
using Tami.Game.Services.Locales;

namespace Tami.Game.Menu;

/// <summary>
/// The language choice: a dialog with the desktop's language and each of the game's languages by
/// its own name, in its own font. A pick is shown at once and kept in the settings; at start the
/// saved choice is applied. A language this machine has no font for cannot be picked.
/// </summary>
public sealed class LanguageList : Behaviour
{
    public Localization? localization;
    public GameObject? dialog;
    public Transform? grid;
    public GameObject? buttonTemplate;
    public int columns = 3;
    public Vector2 cellSize = new(220f, 44f);
    public float spacing = 10f;
    public Color currentColor = new(1f, 0.85f, 0.6f, 1f);

    /// <summary>Each language's name in that language, in the order of <see cref="Language"/>.</summary>
    public string[] names = Array.Empty<string>();

    /// <summary>The key of the entry that follows the desktop.</summary>
    public const string SystemEntry = "system language";

    private readonly List<(Language? Language, AdvanvedButton Button, TextLabel? Label)> _entries = new();
    private Menu? _menu;
    private float _labelSize;

    public static LanguageList? Instance { get; private set; }

    public bool IsShowing => dialog != null && dialog.ActiveSelf;

    /// <summary>The buttons in the order shown: the desktop's language first (null), then the game's.</summary>
    public IReadOnlyList<(Language? Language, AdvanvedButton Button, TextLabel? Label)> Entries => _entries;

    /// <summary>The saved choice: a language name, or empty for the desktop's; anything else is reported and ignored.</summary>
    public static Language? Parse(string saved)
    {
        if (saved.Length == 0)
        {
            return null;
        }
        if (!char.IsDigit(saved[0]) && Enum.TryParse(saved, ignoreCase: false, out Language language) && Enum.IsDefined(language))
        {
            return language;
        }
        EngineLog.Warning($"Settings.dat: language '{saved}' is not one of the game's ({string.Join(", ", Enum.GetNames<Language>())}); the desktop's language is used");
        return null;
    }

    public void Open()
    {
        Build();
        Refresh();
        dialog?.SetActive(true);
    }

    public void Close() => dialog?.SetActive(false);

    /// <summary>Shows <paramref name="language"/> (null: the desktop's) everywhere and saves the choice.</summary>
    public void Choose(Language? language)
    {
        LocaleChoice.Choose(language);
        if (_menu != null)
        {
            _menu.Settings.Language = language?.ToString() ?? string.Empty;
        }
        Close();
    }

    protected override void Awake()
    {
        Instance = this;
        _menu = GetComponent<Menu>();
        dialog?.SetActive(false);
        if (_menu != null)
        {
            LocaleChoice.Restore(Parse(_menu.Settings.Language));
        }
    }

    protected override void OnEnable()
    {
        LocaleChoice.Changed += Refresh;
        if (_menu != null)
        {
            _menu.Settings.Changed += SettingsChanged;
        }
    }

    protected override void OnDisable()
    {
        LocaleChoice.Changed -= Refresh;
        if (_menu != null)
        {
            _menu.Settings.Changed -= SettingsChanged;
        }
    }

    // The settings' reset to defaults brings back the desktop's language, and it shows at once.
    private static void SettingsChanged(Settings settings)
    {
        Language? saved = Parse(settings.Language);
        if (saved != LocaleChoice.Chosen)
        {
            LocaleChoice.Choose(saved);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void Build()
    {
        if (_entries.Count > 0 || grid == null || buttonTemplate == null)
        {
            return;
        }
        buttonTemplate.SetActive(false);
        int count = names.Length + 1;
        int cols = Math.Max(1, Math.Min(columns, count));
        int rows = (count + cols - 1) / cols;
        for (int k = 0; k < count; k++)
        {
            Language? language = k == 0 ? null : (Language)(k - 1);
            GameObject go = Instantiate(buttonTemplate, grid);
            go.Name = language?.ToString() ?? "System";
            int c = k % cols, r = k / cols;
            var offset = new Vector2((c - ((cols - 1) * 0.5f)) * (cellSize.X + spacing), (((rows - 1) * 0.5f) - r) * (cellSize.Y + spacing));
            go.GetComponent<UIRect>()?.Place(new Vector2(0.5f, 0.5f), cellSize, offset);
            TextLabel? label = go.Transform.Find("Label")?.GameObject.GetComponent<TextLabel>();
            if (label is not null && language is Language named)
            {
                label.text = names[k - 1];
                // Each name in its own language's face, whatever the language shown around it.
                _labelSize = label.fontSize;
                Localization.FontOverride face = localization?.fontMapping.Get(named) ?? Localization.FontOverride.Default;
                label.font = face.font;
                label.fontSize = LocalizeText.ScaledSize(label.fontSize, face.scaleFactor, layoutUnits: true);
            }
            AdvanvedButton button = go.GetComponent<AdvanvedButton>() ?? go.AddComponent<AdvanvedButton>();
            button.Clicked += _ => Choose(language);
            go.SetActive(true);
            _entries.Add((language, button, label));
        }
    }

    private void Refresh()
    {
        // The language shown for the run (the command line's, if any), or the desktop's entry.
        Language? chosen = LocaleChoice.Forced ?? LocaleChoice.Chosen;
        foreach ((Language? language, AdvanvedButton button, TextLabel? label) in _entries)
        {
            if (language is null && label is not null)
            {
                label.text = Localization.Translate(SystemEntry);
                label.font = localization?.GetFontOverride().font ?? string.Empty;
            }
            bool drawable = language is not Language l || localization == null || localization.Drawable(l);
            button.interactable = drawable;
            if (!drawable && label is not null)
            {
                // Its own name cannot be drawn here either: the language's code stands in, never empty boxes.
                label.text = language.ToString()!;
                label.font = string.Empty;
                label.fontSize = _labelSize;
            }
            button.BaseColor = language == chosen ? currentColor : Color.White;
        }
    }
}
