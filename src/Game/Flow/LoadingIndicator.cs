using System.Globalization;
using System.Numerics;
using Tami.Engine.Objects;

namespace Tami.Game.Flow;

/// <summary>The loading picture and the coming level's number, shown off the board where the camera pans to.</summary>
public sealed class LoadingIndicator
{
    private readonly GameObject? _group;
    private readonly ITransitionPresenter? _presenter;

    public LoadingIndicator(GameObject? group, ITransitionPresenter? presenter)
    {
        _group = group;
        _presenter = presenter;
    }

    /// <summary>The number shown (empty when the coming scene is not a level).</summary>
    public string LevelNumberText { get; private set; } = string.Empty;

    /// <summary>Shows a loading picture at <paramref name="at"/>: a random one with the number for a level (not -1), the intermission picture otherwise.</summary>
    public void Show(int levelNumber, Vector3 at)
    {
        MoveTo(at);
        if (levelNumber == -1)
        {
            _presenter?.ShowIntermissionIndicator();
        }
        else
        {
            _presenter?.RandomizeLoadingIndicator();
        }
        ShowNumber(levelNumber);
        _group?.SetActive(true);
    }

    public void ShowNumber(int levelNumber)
    {
        LevelNumberText = levelNumber == -1 ? string.Empty : levelNumber.ToString(CultureInfo.InvariantCulture);
        _presenter?.SetLevelNumber(LevelNumberText, levelNumber != -1);
    }

    /// <summary>Moves the indicator to the x and y of <paramref name="to"/>, keeping its depth.</summary>
    public void MoveTo(Vector3 to)
    {
        if (_group is not null)
        {
            Vector3 at = _group.Transform.Position;
            _group.Transform.Position = new Vector3(to.X, to.Y, at.Z);
        }
    }

    public void Hide() => _group?.SetActive(false);
}
