using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Engine.UI;
using Tami.Game.Flow;

namespace Tami.Game.Menu;

/// <summary>
/// Every level of the build as a numbered button in a grid: the levels the player has reached can be
/// picked, the others are shown but locked, the level being played is marked, and each says how
/// many hints were taken on it. The buttons are
/// made once from a template child and brought up to date each time the grid is shown.
/// </summary>
public sealed class LevelSelect : Behaviour
{
    public SceneList? sceneList;
    public MenuFlow? flow;
    public GameObject? buttonTemplate;
    public int columns = 5;
    public Vector2 cellSize = new(96f, 96f);
    public float spacing = 24f;
    public Color currentColor = new(1f, 0.85f, 0.6f, 1f);

    private readonly List<Entry> _entries = new();
    private bool _built;

    /// <summary>The grid's buttons in level order, with their level numbers and build indices.</summary>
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
                e.Hints.text = hints == 0 ? string.Empty : hints == 1 ? "1 hint" : hints.ToString(CultureInfo.InvariantCulture) + " hints";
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
        var levels = new List<(int Index, int Level)>();
        for (int i = 0; i < sceneList.Length; i++)
        {
            int n = SceneExtensions.GetLevelNumber(sceneList[i]);
            if (n >= 0)
            {
                levels.Add((i, n));
            }
        }
        int cols = Math.Max(1, Math.Min(columns, levels.Count));
        int rows = (levels.Count + cols - 1) / cols;
        float pitch = cellSize.X + spacing;
        float rowPitch = cellSize.Y + spacing;
        for (int k = 0; k < levels.Count; k++)
        {
            (int index, int level) = levels[k];
            GameObject go = Instantiate(buttonTemplate, Transform);
            go.Name = "Level " + level.ToString(CultureInfo.InvariantCulture);
            int c = k % cols, r = k / cols;
            var offset = new Vector2(((c - ((cols - 1) * 0.5f)) * pitch), (((rows - 1) * 0.5f) - r) * rowPitch);
            go.GetComponent<UIRect>()?.Place(new Vector2(0.5f, 0.5f), cellSize, offset);
            if (go.Transform.Find("Label")?.GameObject.GetComponent<TextLabel>() is TextLabel label)
            {
                label.text = level.ToString(CultureInfo.InvariantCulture);
            }
            AdvanvedButton button = go.GetComponent<AdvanvedButton>() ?? go.AddComponent<AdvanvedButton>();
            button.Clicked += _ => flow?.OpenScene(index);
            go.SetActive(true);
            _entries.Add(new Entry(level, index, button, go.Transform.Find("Hints")?.GameObject.GetComponent<TextLabel>()));
        }
    }

    /// <param name="Hints">The caption that counts the hints taken on the level, if the template has one.</param>
    public readonly record struct Entry(int Level, int BuildIndex, AdvanvedButton Button, TextLabel? Hints = null);
}
