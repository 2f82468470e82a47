using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Engine.UI;
using Tami.Game.Flow;
using Tami.Game.Services.Locales;

namespace Tami.Game.Menu;

/// <summary>
/// Every level of the build as a numbered button, one row per chapter beside its chapter number, rows from the top: the levels the player has reached can be
/// picked, the others are shown but locked, the level being played is marked, and each says how many hints were taken on it. Rows start at the
/// grid's top left, so a button keeps its place however many chapters are added. The
/// buttons are made once from a template child and brought up to date each time the grid is shown.
/// </summary>
public sealed class LevelSelect : Behaviour
{
    public SceneList? sceneList;
    public MenuFlow? flow;
    public GameObject? buttonTemplate;

    /// <summary>Optional: a text child copied once per row to show the chapter's number.</summary>
    public GameObject? chapterTemplate;
    /// <summary>The first level of every chapter; empty: a chapter is each run of levels between interludes.</summary>
    public int[] chapterStarts = Array.Empty<int>();
    public Vector2 cellSize = new(52f, 52f);
    public float spacing = 10f;
    public float rowSpacing = 6f;
    public float chapterWidth = 60f;
    public Color currentColor = new(1f, 0.85f, 0.6f, 1f);

    private readonly List<Entry> _entries = new();
    private bool _built;

    /// <summary>The grid's buttons in level order, with their level numbers, chapters and build indices.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>The highest level that may be picked: the unlocked one, and the first level always.</summary>
    public int HighestReachable => Math.Max(1, sceneList?.Progression.LevelUnlocked ?? 1);

    /// <summary>The level number of the active scene, or -1 outside levels.</summary>
    public static int CurrentLevel => SceneExtensions.GetLevelNumber(SceneManager.GetActiveScene().Name);

    /// <summary>Makes the buttons if needed and marks what can be reached and what is played now.</summary>
    public void Refresh()
    {
        Build();
        int reachable = HighestReachable;
        int current = CurrentLevel;
        foreach (Entry e in _entries)
        {
            e.Button.interactable = e.Level <= reachable;
            e.Button.BaseColor = e.Level == current ? currentColor : Color.White;
            if (e.Hints is not null && sceneList is not null)
            {
                int hints = sceneList.Progression.HintsTaken(e.Level);
                e.Hints.text = hints == 0 ? string.Empty : hints == 1 ? Localization.Translate("1 hint") : Localization.Format("{0} hints", hints);
            }
        }
    }

    protected override void OnEnable() => Refresh();

    private void Build()
    {
        if (_built || sceneList == null || buttonTemplate == null)
        {
            return;
        }
        _built = true;
        buttonTemplate.SetActive(false);
        chapterTemplate?.SetActive(false);
        List<List<(int Index, int Level)>> chapters = Chapters(sceneList, chapterStarts);
        float pitch = cellSize.X + spacing;
        float rowPitch = cellSize.Y + rowSpacing;
        float left = 0f;
        var top = new Vector2(0f, 1f);
        for (int r = 0; r < chapters.Count; r++)
        {
            float y = -((r * rowPitch) + (cellSize.Y * 0.5f));
            int chapter = r + 1;
            if (chapterTemplate != null)
            {
                GameObject caption = Instantiate(chapterTemplate, Transform);
                caption.Name = "Chapter " + chapter.ToString(CultureInfo.InvariantCulture);
                caption.GetComponent<UIRect>()?.Place(top, new Vector2(chapterWidth, cellSize.Y), new Vector2(left + (chapterWidth * 0.5f), y));
                if (caption.GetComponent<TextLabel>() is TextLabel text)
                {
                    text.text = chapter.ToString(CultureInfo.InvariantCulture);
                }
                caption.SetActive(true);
            }
            for (int c = 0; c < chapters[r].Count; c++)
            {
                (int index, int level) = chapters[r][c];
                var at = new Vector2(left + chapterWidth + (c * pitch) + (cellSize.X * 0.5f), y);
                AdvanvedButton button = MakeButton(index, level, top, at);
                _entries.Add(new Entry(level, chapter, index, button, button.GameObject.Transform.Find("Hints")?.GameObject.GetComponent<TextLabel>()));
            }
        }
    }

    private AdvanvedButton MakeButton(int index, int level, Vector2 anchor, Vector2 at)
    {
        GameObject go = Instantiate(buttonTemplate!, Transform);
        go.Name = "Level " + level.ToString(CultureInfo.InvariantCulture);
        go.GetComponent<UIRect>()?.Place(anchor, cellSize, at);
        if (go.Transform.Find("Label")?.GameObject.GetComponent<TextLabel>() is TextLabel label)
        {
            label.text = level.ToString(CultureInfo.InvariantCulture);
        }
        AdvanvedButton button = go.GetComponent<AdvanvedButton>() ?? go.AddComponent<AdvanvedButton>();
        button.Clicked += _ => flow?.OpenScene(index);
        go.SetActive(true);
        return button;
    }

    /// <summary>The levels of the list in chapters: one opens at every chapter start, or after a scene that is not a level when no starts are given.</summary>
    private static List<List<(int Index, int Level)>> Chapters(SceneList list, int[] starts)
    {
        var chapters = new List<List<(int Index, int Level)>>();
        List<(int Index, int Level)>? run = null;
        for (int i = 0; i < list.Length; i++)
        {
            int n = SceneExtensions.GetLevelNumber(list[i]);
            if (n < 0)
            {
                run = starts.Length == 0 ? null : run;
                continue;
            }
            if (run == null || Array.IndexOf(starts, n) >= 0)
            {
                run = new List<(int Index, int Level)>();
                chapters.Add(run);
            }
            run.Add((i, n));
        }
        return chapters;
    }

    /// <param name="Hints">The caption that counts the hints taken on the level, if the template has one.</param>
    public readonly record struct Entry(int Level, int Chapter, int BuildIndex, AdvanvedButton Button, TextLabel? Hints = null);
}
