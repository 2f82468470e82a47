using System;
using Tami.Engine.Diagnostics;
using Tami.Engine.Objects;
using Tami.Game.Saves;
using Tami.Game.Services;
using Tami.Game.Services.Cloud;

namespace Tami.Game.Flow;

/// <summary>
/// Every scene of the build in build order, with the positions of the meta scene, the initial
/// (title) scene and the first level. Translates between level numbers and build indices and owns
/// the player's progression, which every user of the asset shares.
/// </summary>
public sealed class SceneList : DataAsset
{
    public uint metaSceneIndex;
    public uint initialSceneIndex = 1;
    public uint firstLevelIndex = 2;
    public string[] sceneNames = Array.Empty<string>();

    [NonSerialized]
    private Progression? _progression;

    public uint MetaSceneIndex => metaSceneIndex;

    public uint InitialSceneIndex => initialSceneIndex;

    public uint FirstLevelIndex => firstLevelIndex;

    public int Length => sceneNames.Length;

    /// <summary>Created on first use and kept for the life of the asset.</summary>
    public Progression Progression => _progression ??= new Progression();

    public string this[int i] => sceneNames[i];

    /// <summary>Initializes the cloud store, then loads and synchronises the progression; a failed cloud never stops the local one.</summary>
    public void InitProgression(Action initialized)
    {
        ICloudStore? cloud = Locator.Cloud;
        if (cloud is null)
        {
            InitializeFailed(initialized, "no cloud store is configured");
            return;
        }
        cloud.Initialize(() => LoadProgression(initialized), error => InitializeFailed(initialized, error));
    }

    /// <summary>Reloads and merges the progression; the flag tells whether the unlocked level rose.</summary>
    public void CheckProgressionUpdate(Action<bool> updated)
    {
        int remembered = Progression.LevelUnlocked;
        LoadProgression(() => updated(remembered < Progression.LevelUnlocked));
    }

    public int GetProgressLevelIndex() => GetClosestSceneIndex(Progression.CurrentLevel);

    public int GetUnlockedLevelIndex() => GetClosestSceneIndex(Progression.LevelUnlocked);

    /// <summary>
    /// Records, and saves, that the player enters the scene at <paramref name="buildIndex"/>; a scene
    /// with no level after it (the credits) leaves the record at the last level played.
    /// </summary>
    public void SetProgress(int buildIndex)
    {
        int level = GetClosestLevelNumber(buildIndex);
        if (level >= 0)
        {
            Progression.CurrentLevel = level;
        }
    }

    /// <summary>The first scene of that level, else the scene of the highest level below it, else the initial scene.</summary>
    internal int GetClosestSceneIndex(int levelNumber)
    {
        int result = (int)initialSceneIndex;
        int best = -1;
        for (int i = (int)initialSceneIndex; i < Length; i++)
        {
            int n = SceneExtensions.GetLevelNumber(sceneNames[i]);
            if (n == -1)
            {
                continue;
            }
            if (n == levelNumber)
            {
                return i;
            }
            if (n < levelNumber && n > best)
            {
                result = i;
                best = n;
            }
        }
        return result;
    }

    /// <summary>0 up to the initial scene; else the level at or after the index (an intermission counts as the level after it); -1 if none.</summary>
    internal int GetClosestLevelNumber(int buildIndex)
    {
        if (buildIndex <= (int)initialSceneIndex)
        {
            return 0;
        }
        for (int i = buildIndex; i < Length; i++)
        {
            int n = SceneExtensions.GetLevelNumber(sceneNames[i]);
            if (n != -1)
            {
                return n;
            }
        }
        return -1;
    }

    private void LoadProgression(Action initialized) => Progression.Sync(initialized);

    private void InitializeFailed(Action initialized, string error)
    {
        EngineLog.Error("Failed initializing cloud: " + error);
        LoadProgression(initialized);
    }
}
