using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.UI;
using Tami.Game.Services.Locales;

namespace Tami.Game.Menu.Preferences;

/// <summary>
/// The settings panel over the pause menu: its rows are the children of <see cref="rows"/>, stacked
/// from the top in their order, so a new setting is one more row there. The panel saves what a drag
/// left unsaved when it closes, and closes with the menu. Back (Escape) leaves the calibration first, then the panel.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public GameObject? rows;

    /// <summary>The box of rows, which the calibration replaces while it shows.</summary>
    public GameObject? box;
    public float rowHeight = 44f;
    public OffsetCalibration? calibration;

    /// <summary>The row that opens the calibration, which wants the game's sound to itself: offered outside levels only.</summary>
    public GameObject? calibrateRow;
    public string calibrateCaption = "calibrate the offset…";
    public string calibrateElsewhereCaption = "calibrate (from the title)";

    private readonly List<SettingsRow> _rows = new();
    private readonly List<SettingsRow> _scratch = new();

    /// <summary>The open panel, if any.</summary>
    public static SettingsPanel? Current { get; private set; }

    public IReadOnlyList<SettingsRow> Rows => _rows;

    public bool CalibrationOpen => calibration != null && calibration.IsActiveAndEnabled;

    public void Open() => GameObject.SetActive(true);

    public void Close()
    {
        CloseCalibration();
        Menu.Instance?.Settings.Commit();
        GameObject.SetActive(false);
    }

    public void ResetToDefaults() => Menu.Instance?.Settings.ResetToDefaults();

    public void OpenCalibration()
    {
        if (Menu.Instance is not { IsLevel: true })
        {
            ShowCalibration(true);
        }
    }

    public void CloseCalibration() => ShowCalibration(false);


    /// <summary>Escape: out of the calibration, else the panel closes.</summary>
    public void Back()
    {
        if (CalibrationOpen)
        {
            CloseCalibration();
        }
        else
        {
            Close();
        }
    }

    protected override void Awake()
    {
        if (rows == null)
        {
            return;
        }
        int i = 0;
        for (int c = 0; c < rows.Transform.ChildCount; c++)
        {
            Transform child = rows.Transform.GetChild(c);
            _scratch.Clear();
            child.GameObject.GetComponents(_scratch);
            if (_scratch.Count == 0)
            {
                continue;
            }
            _rows.Add(_scratch[0]);
            if (child.GameObject.GetComponent<UIRect>() is UIRect rect)
            {
                rect.anchorMin = new Vector2(0f, 1f);
                rect.anchorMax = new Vector2(1f, 1f);
                rect.offsetMin = new Vector2(0f, -(i + 1) * rowHeight);
                rect.offsetMax = new Vector2(0f, -i * rowHeight);
            }
            i++;
        }
    }

    protected override void OnEnable()
    {
        Current = this;
        ShowCalibration(false);
        bool offered = Menu.Instance is not { IsLevel: true };
        if (calibrateRow?.Transform.Find("Button")?.GameObject.GetComponent<AdvanvedButton>() is AdvanvedButton calibrate)
        {
            calibrate.interactable = offered;
        }
        if (calibrateRow?.Transform.Find("Button/Text")?.GameObject.GetComponent<TextLabel>() is TextLabel caption)
        {
            caption.text = Localization.Translate(offered ? calibrateCaption : calibrateElsewhereCaption);
        }
    }

    protected override void OnDisable()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void Update()
    {
        // The panel belongs to the open menu: a scene change or a passage that closes the menu closes it too.
        if (Menu.Instance is { Active: false })
        {
            Close();
        }
    }

    private void ShowCalibration(bool show)
    {
        if (calibration == null)
        {
            return;
        }
        calibration.GameObject.SetActive(show);
        box?.SetActive(!show);
    }
}
