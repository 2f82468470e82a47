namespace Tami.Engine.Scenes;

/// <summary>
/// Supplies the content of scenes by name. The runtime asks it to build a scene's objects
/// (without lifecycle calls) into a fresh scene, then activates them itself.
/// </summary>
public interface ISceneSource
{
    /// <summary>The content path of a scene ("Assets/Scenes/…"), or null when there is no such scene.</summary>
    string? PathOf(string sceneName);

    /// <summary>Creates the scene's objects inside <paramref name="scene"/>; throws with a clear message on bad data.</summary>
    void Build(string sceneName, Scene scene);
}
