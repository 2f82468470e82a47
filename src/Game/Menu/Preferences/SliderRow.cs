using System;
using System.Globalization;
using Tami.Engine.Rendering;
using Tami.Engine.UI;
using Tami.Game.Saves;
using Tami.Game.Services.Locales;

namespace Tami.Game.Menu.Preferences;

/// <summary>
/// A number between two limits: a volume in per cent or the picture's offset in milliseconds. The
/// buttons on either side step it (and keep stepping while held), the bar takes a press or a drag.
/// Every move is applied at once, so a volume is heard while it is dragged; the record is saved
/// when the drag ends or with each step.
/// </summary>
public sealed class SliderRow : SettingsRow
{
    public float step = 5f;

    private UIRect? _fill;
    private UIRect? _knob;
    private TextLabel? _value;

    public bool IsOffset => setting == SettingKind.VisualOffset;

    public float Min => IsOffset ? -Settings.MaxVisualOffsetMs : 0f;

    public float Max => IsOffset ? Settings.MaxVisualOffsetMs : 100f;

    /// <summary>The value shown: per cent for a volume, milliseconds for the offset.</summary>
    public float Value => Record is Settings s ? Get(s) : 0f;

    public void StepBy(int steps) => Set(Value + (steps * step), save: true);

    /// <summary>Moves to a point of the bar, 0 its left end and 1 its right.</summary>
    public void SetFraction(float fraction, bool save) =>
        Set(Min + (Math.Clamp(fraction, 0f, 1f) * (Max - Min)), save);

    public void Commit() => Record?.Commit();

    public override void Refresh(Settings settings)
    {
        float v = Get(settings);
        float fraction = (v - Min) / (Max - Min);
        if (_fill is not null)
        {
            _fill.anchorMax = new System.Numerics.Vector2(fraction, _fill.anchorMax.Y);
        }
        if (_knob is not null)
        {
            _knob.anchorMin = new System.Numerics.Vector2(fraction, _knob.anchorMin.Y);
            _knob.anchorMax = new System.Numerics.Vector2(fraction, _knob.anchorMax.Y);
        }
        if (_value is not null)
        {
            _value.text = IsOffset
                ? Localization.Format("{0} ms", v.ToString("+0;-0;0", CultureInfo.InvariantCulture))
                : Localization.Format("{0} %", v.ToString("0", CultureInfo.InvariantCulture));
        }
    }

    protected override void Awake()
    {
        _fill = Transform.Find("Track/Fill")?.GameObject.GetComponent<UIRect>();
        _knob = Transform.Find("Track/Knob")?.GameObject.GetComponent<UIRect>();
        _value = LabelAt("Value");
        if (ButtonAt("Less") is AdvanvedButton less)
        {
            less.Clicked += _ => StepBy(-1);
        }
        if (ButtonAt("More") is AdvanvedButton more)
        {
            more.Clicked += _ => StepBy(1);
        }
    }

    private float Get(Settings s) => setting switch
    {
        SettingKind.VisualOffset => s.VisualOffsetMs,
        _ => MathF.Round(s.Volume(Channel) * 100f),
    };

    private void Set(float value, bool save)
    {
        if (Record is not Settings s)
        {
            return;
        }
        float v = Math.Clamp(MathF.Round(value), Min, Max);
        if (IsOffset)
        {
            s.SetVisualOffsetMs((int)v, save);
        }
        else
        {
            s.SetVolume(Channel, v / 100f, save);
        }
    }

    private VolumeChannel Channel => setting switch
    {
        SettingKind.MusicVolume => VolumeChannel.Music,
        SettingKind.AmbienceVolume => VolumeChannel.Ambience,
        SettingKind.EffectsVolume => VolumeChannel.Effects,
        _ => VolumeChannel.Master,
    };
}
