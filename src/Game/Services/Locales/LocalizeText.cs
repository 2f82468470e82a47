using System;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;

namespace Tami.Game.Services.Locales;

/// <summary>
/// Shows its label's authored text (the key) in the player's language, in that language's font and
/// at its size factor, and again whenever the language changes. The authored size and font are
/// kept, so localizing twice never scales twice.
/// </summary>
public sealed class LocalizeText : Behaviour
{
    public Localization? localization;

    private TextLabel? _uiTtext;
    private string? _text;
    private string _key = string.Empty;
    private string _authoredFont = string.Empty;
    private float _authoredSize;
    private bool _captured;

    /// <summary>The localized text; writing puts a new key into the label and localizes it.</summary>
    public string Text
    {
        get => _text ??= Localize();
        set
        {
            if (Label is TextLabel label)
            {
                label.text = value;
                _key = value;
            }
            _text = Localize();
        }
    }

    /// <summary>The authored text that is translated (the entry's key).</summary>
    public string Key
    {
        get
        {
            _ = Text;
            return _key;
        }
    }

    private TextLabel? Label => _uiTtext ??= GetComponent<TextLabel>();

    /// <summary>The size shown for an authored size: layout sizes round to whole units, ties to even (37.5 gives 38, 10.5 gives 10).</summary>
    public static float ScaledSize(float authored, float factor, bool layoutUnits)
    {
        float size = authored * factor;
        return layoutUnits ? MathF.Round(size, MidpointRounding.ToEven) : size;
    }

    protected override void Awake() => _text = Localize();

    protected override void OnEnable() => LocaleChoice.Changed += Relocalize;

    protected override void OnDisable() => LocaleChoice.Changed -= Relocalize;

    private string Localize()
    {
        TextLabel? label = Label;
        if (label is null)
        {
            return string.Empty;
        }
        if (localization == null)
        {
            return label.text;
        }
        if (!_captured)
        {
            _key = label.text;
            _authoredFont = label.font;
            _authoredSize = label.fontSize;
            _captured = true;
        }
        Localization.FontOverride font = localization.GetFontOverride();
        label.font = string.IsNullOrEmpty(font.font) ? _authoredFont : font.font;
        // A factor of 1 leaves the size as authored; world sizes are fractions of a unit and are not rounded.
        label.fontSize = font.scaleFactor == 1f ? _authoredSize : ScaledSize(_authoredSize, font.scaleFactor, GetComponent<IScreenPlacement>() is not null);
        label.text = localization.Localize(_key);
        return label.text;
    }

    // Text that its owner rewrote since is the owner's to translate; the font and size still follow.
    private void Relocalize()
    {
        if (Label is TextLabel label && _text is not null && !string.Equals(label.text, _text, StringComparison.Ordinal))
        {
            string theirs = label.text;
            Localize();
            label.text = theirs;
            _text = theirs;
            return;
        }
        _text = Localize();
    }
}
