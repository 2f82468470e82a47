namespace Tami.Game.Music;

/// <summary>A music part with the name its triggers are made of ("Music " or "Ambience " + the name).</summary>
public sealed class MusicPartNamed : MusicPart
{
    public string partName = string.Empty;
}
