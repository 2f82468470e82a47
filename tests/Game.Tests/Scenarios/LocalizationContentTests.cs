/*
 * Checks the translation table itself, then the start-up and menu scenes that display it. The
 * table tests compare each entry's texts with its key and compare the set of entries with the
 * texts found on loaded labels, on credits and in CodeKeys. The menu tests change the language
 * through LanguageList or LocaleChoice and read the result off labels found by Label. The language
 * choice and the glyph check are static, so the constructor resets the choice and Dispose clears
 * both.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text.RegularExpressions;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Game.Editor;
using Tami.Game.Menu;
using Tami.Game.Menu.Preferences;
using Tami.Game.Saves;
using Tami.Game.Services;
using Tami.Game.Services.Locales;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>The shipped translation table, and the real scenes showing it.</summary>
public sealed partial class LocalizationContentTests : FlowScenario, IDisposable
{
    // Texts composed in code rather than authored on a label.
    private static readonly string[] CodeKeys =
    [
        "level {0} of {1}", "{0} levels", "{0} · {1} unlocked", "The scene '{0}' could not be loaded.", "Scene: {0}",
        LanguageList.SystemEntry, SaveHealth.NotWritable,
        "on", "off", "{0} ms", "{0} %", "calibrate (from the title)", "tap along with the click", "1 tap: {0} ms proposed", "{0} taps: {1} ms proposed",
        "hints are given on the levels", "let the board come to rest, then ask again", "looking for a hint…",
        "hints are not available in this run", "no hint: {0}", "nothing is left to do here", "no hint: the board has no piece '{0}'",
        "1 hint", "{0} hints",
        // The level editor draws its texts in code.
        EditorView.HelpText, "new level", "Pick a piece on the left, then click the board.", "Redone.", "Nothing to redo.", "Undone.",
        "Nothing to undo.", "Unsaved edits: S saves and leaves, L leaves without saving, Escape stays.", "select a piece to delete first",
        "Placed '{0}'.", "Selected '{0}': drag or arrows move it, R turns, C colours, Delete removes.", "Refused: {0}.",
        "No solution to play yet: the checker has not found one for this board.", "Saved {0} with its solution.",
        "Saved {0} (no solution recorded yet).", "Could not save {0}: {1}", "Still editing.", "there is no '{0}'",
        "a board is {0} to {1} cells each way", "'{0}' would be off the board", "a slider needs a rail of two cells or more on the board",
        "'{0}' is already there", "that is on the rail of '{0}'", "that is off the board",
        "a separator goes on an edge between two cells of the board", "Checker: not available here.", "Checker: checking...",
        "Editor: {0}  {1}x{2}  chord {3}  music {4}", "Editor: {0}  {1}x{2}  chord {3}  no music", "Brush: {0}. R turns it, C colours it.",
        "the {0} cannot turn", "the {0} takes no colour", "the {0} goes in a cell", "the {0} goes on a cell's edge",
        "Checker: this board could not be checked: {0}", "Checker: no solution found within {0} beats before the search reached its limit.",
        "Checker: no solution within {0} beats.", "Checker: doing nothing already wins.", "Checker: solvable, the shortest solution is 1 move.",
        "Checker: solvable, the shortest solution is {0} moves.", "Switching every emitter on already wins.",
        // The palette's pieces, named in the editor's lines.
        "emitter", "block", "half block", "quarter block", "separator", "portal", "goal", "character", "spot", "slider",
    ];

    /// <summary>
    /// Clears a language left by an earlier test before this one boots.
    /// </summary>
    public LocalizationContentTests() => LocaleChoice.Reset();

    private Localization Table => Loader.LoadAsset<Localization>("locales/Localization");

    [Fact]
    public void EveryEntryHasAllSixteenTextsWithTheKeysPlaceholdersAndNoKeyTwice()
    {
        // Ordinal comparison treats keys that differ only in case as two entries.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (Localization.Entry entry in Table.database)
        {
            Assert.True(keys.Add(entry.id), $"'{entry.id}' has two entries");
            string[] placeholders = Placeholders(entry.id);
            foreach (Language language in Enum.GetValues<Language>())
            {
                string text = entry.GetLocalization(entry.id, language);
                Assert.False(string.IsNullOrWhiteSpace(text), $"'{entry.id}' has no {language} text");
                // Both lists are sorted, so a translation may reorder its placeholders but not
                // drop, add or repeat one. For "level {0} of {1}" each text must give {0} and {1}
                // exactly once.
                Assert.True(placeholders.SequenceEqual(Placeholders(text)), $"the {language} text of '{entry.id}' has other placeholders: '{text}'");
                // A translation must also keep the key's number of line breaks.
                Assert.Equal(entry.id.Count(c => c == '\n'), text.Count(c => c == '\n'));
            }
        }
    }

    [Fact]
    public void EveryTextThePlayerSeesIsAnEntryAndEveryEntryIsShownSomewhere()
    {
        Boot();
        LoadAdditive("Credits");
        // The loop below sees only loaded scenes, so the credits and the eight intermissions are
        // added beside the two that Boot leaves.
        for (int n = 1; n <= 8; n++)
        {
            LoadAdditive($"Intermission{n}");
        }
        // Starts from the texts that no label carries. A new text composed in code needs a line in
        // CodeKeys as well as an entry, or the last assertion reports the entry as unused.
        var shown = new HashSet<string>(CodeKeys, StringComparer.Ordinal);
        for (int i = 0; i < SceneManager.SceneCount; i++)
        {
            foreach (GameObject root in SceneManager.GetSceneAt(i).GetRootGameObjects())
            {
                // Closed dialogs and panels hold inactive labels, whose keys would otherwise look
                // unused.
                foreach (TextLabel label in root.GetComponentsInChildren<TextLabel>(includeInactive: true))
                {
                    LocalizeText? localized = label.GameObject.GetComponent<LocalizeText>();
                    // A label may go without LocalizeText only if its object is named "Label". One
                    // with an empty key passes too, but adds nothing to the set.
                    Assert.True(localized is not null || label.GameObject.Name == "Label", $"the label of '{label.GameObject.Name}' is not localized");
                    if (localized is not null && localized.Key.Length > 0)
                    {
                        shown.Add(localized.Key);
                    }
                }
                foreach (Credits credits in root.GetComponentsInChildren<Credits>(includeInactive: true))
                {
                    shown.UnionWith(credits.lines);
                }
            }
        }

        var entries = Table.database.Select(e => e.id).ToHashSet(StringComparer.Ordinal);
        // The first check finds texts shown without an entry, the second finds entries that
        // nothing shows.
        Assert.Empty(shown.Except(entries));
        Assert.Empty(entries.Except(shown));
    }

    [Fact]
    public void AChoiceInTheMenuShowsAtOnceIsSavedAndIsBackAfterARestart()
    {
        Boot();
        // Kept for the whole test: it must change in place when a language is picked, and must be
        // a different object after the restart.
        TextLabel subtitle = Label("Subtitle");
        Assert.Equal("a puzzle in time", subtitle.text);

        LanguageList.Instance!.Open();
        // Sixteen languages and the system entry, which stands for no explicit choice.
        Assert.Equal(17, LanguageList.Instance.Entries.Count);
        // The Japanese entry uses its own font even while the game is in English.
        Assert.Equal("Noto Sans CJK JP", LanguageList.Instance.Entries.Single(e => e.Language == Language.ja_JA).Label!.font);
        LanguageList.Instance.Entries.Single(e => e.Language == Language.zh_HT).Button.Click();
        Assert.False(LanguageList.Instance.IsShowing);
        // No frame is run after the click, so the label must have changed its text and font during
        // the click itself.
        Assert.Equal(("踩著節拍的謎題", "Noto Sans CJK TC"), (subtitle.text, subtitle.font));
        // A new Settings object is asked, so the choice has to have been stored and not just
        // applied.
        Assert.Equal("zh_HT", new Settings().Language);

        // A new run: nothing chosen until the saved settings are read.
        LocaleChoice.Reset();
        SceneManager.LoadSceneAsync(0, LoadSceneMode.Single);
        // The scenes of the first run may still count as idle right after the load is requested.
        // These frames let the load take hold before RunUntilIdle tests for rest.
        Loop.Run(3);
        RunUntilIdle();
        Assert.NotSame(subtitle, Label("Subtitle"));
        Assert.Equal("踩著節拍的謎題", Label("Subtitle").text);
        LanguageList.Instance!.Open();
        // "Heading" alone could match a label elsewhere, so the search is narrowed to the language
        // dialog.
        Assert.Equal("語言", Label("Heading", under: "Language Dialog").text);

        // Null withdraws the explicit choice, and the subtitle is back in English without another
        // restart.
        LanguageList.Instance!.Choose(null);
        Assert.Equal(("a puzzle in time", string.Empty), (Label("Subtitle").text, new Settings().Language));
    }

    [Fact]
    public void ALanguageThisMachineCannotDrawIsShownInEnglishAndCannotBePicked()
    {
        // Imitates a machine whose Korean font lacks Hangul: it returns the index of the first
        // character at or above U+AC00, or -1 if nothing is missing. In that font "a 가" gives 2
        // and "abc" gives -1. It is set before Boot so that the first labels already meet it.
        TextLabel.MissingGlyph = (font, text) => font == "Noto Sans CJK KR" && text.Any(c => c >= 0xAC00) ? text.IndexOf(text.First(c => c >= 0xAC00), StringComparison.Ordinal) : -1;
        LocaleChoice.Force(Language.ko_KO);
        Boot();
        Assert.Equal("a puzzle in time", Label("Subtitle").text);

        LanguageList.Instance!.Open();
        (Language? _, AdvanvedButton button, TextLabel? label) = LanguageList.Instance.Entries.Single(e => e.Language == Language.ko_KO);
        // The entry shows its code in place of a name that could not be drawn, and cannot be
        // clicked.
        Assert.Equal((false, "ko_KO", string.Empty), (button.interactable, label!.text, label.font));
        // Only the Korean font is reported as lacking glyphs, so Japanese must stay available.
        Assert.True(LanguageList.Instance.Entries.Single(e => e.Language == Language.ja_JA).Button.interactable);
        Assert.Contains(Log.Lines, l => l.Text.Contains("of the ko_KO text of", StringComparison.Ordinal));
    }

    // The first unlocked level and the first tap of a calibration are counts of one: no plural beside them.
    [Theory]
    [InlineData(Language.en_US, "40 levels · 1 unlocked", "1 tap: ")]
    [InlineData(Language.fr_FR, "40 niveaux · débloqués : 1", "1 tape : ")]
    [InlineData(Language.es_ES, "40 niveles · desbloqueados: 1", "1 toque: ")]
    [InlineData(Language.it_IT, "40 livelli · sbloccati: 1", "1 tocco: ")]
    [InlineData(Language.pt_PT, "40 níveis · desbloqueados: 1", "1 toque: ")]
    public void ACountOfOneReadsInTheSingular(Language language, string progress, string firstTap)
    {
        // Forced before Boot, so the scenes come up in this language from the start.
        LocaleChoice.Force(language);
        Boot();
        // The -1 leads to the line of totals instead of "level {0} of {1}"; 40 is the number of
        // levels and 1 the number unlocked.
        Assert.Equal(progress, ProgressDisplay.Describe(-1, 40, 1));

        SettingsPanel panel = Runtime.FindObjectOfType<SettingsPanel>(includeInactive: true)!;
        // Opened from the outside in, as a player reaches it: menu, settings, calibration. A frame
        // then runs before the tap.
        Tami.Game.Menu.Menu.Instance!.Open();
        panel.Open();
        panel.OpenCalibration();
        Loop.Frame();
        panel.calibration!.Tap();
        // Only the beginning is compared, because the proposed milliseconds that follow depend on
        // the tap's timing.
        Assert.StartsWith(firstTap, panel.calibration.proposal!.text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the first label whose object has this name, inactive ones included. With under
    /// given, the label's grandparent must bear that name; a label without a grandparent is passed
    /// over. Finding none throws, so a renamed object fails with its name in the message.
    /// </summary>
    private static TextLabel Label(string name, string? under = null)
    {
        foreach (TextLabel label in Runtime.FindObjectsOfType<TextLabel>(includeInactive: true))
        {
            if (label.GameObject.Name == name && (under is null || label.Transform.Parent?.Parent?.GameObject.Name == under))
            {
                return label;
            }
        }
        throw new InvalidOperationException($"no label '{name}'");
    }

    /// <summary>
    /// Repeats are kept: "{0} {0}" gives two items, so a text that uses a placeholder once does not
    /// match a key that uses it twice.
    /// </summary>
    private static string[] Placeholders(string text) => [.. PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Matches bare numbers in braces only; a placeholder with a format, such as {0:F1}, would not
    /// be counted.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>
    /// Hides the base method instead of overriding it. The class lists IDisposable again so that a
    /// call through the interface, as xUnit makes, arrives here and clears the static state before
    /// the base cleans up.
    /// </summary>
    public new void Dispose()
    {
        LocaleChoice.Reset();
        TextLabel.MissingGlyph = null;
        base.Dispose();
    }
}
