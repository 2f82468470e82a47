using Tami.Engine.Objects;

namespace Tami.Game.Presentation.Video;

/// <summary>
/// Marks a text anchored to the screen's bottom (the continue prompt) that an interlude's film must
/// leave room for: the film is kept small enough that the text stands below it, never over it, and
/// the text comes up to stand just under the film when the band below is taller than it needs.
/// </summary>
public sealed class FilmFooter : Behaviour
{
}
