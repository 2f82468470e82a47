namespace Tami.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene, then load this one.</summary>
    Single,

    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
}
