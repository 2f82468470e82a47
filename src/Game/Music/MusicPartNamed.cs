namespace Tami.Game.Music;

/// <summary>A music part with the name its triggers are made of ("Music " or "Ambience " + the name).</summary>
public sealed class MusicPartNamed : MusicPart
{
#pragma warning disable IDE1006, CA1051 // authored field name
    public string partName = string.Empty;
#pragma warning restore IDE1006, CA1051
}
