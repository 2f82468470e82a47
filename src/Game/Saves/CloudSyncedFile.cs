using System;
using System.Text;
using System.Text.Json;
using Tami.Engine.Diagnostics;
using Tami.Game.Services;
using Tami.Game.Services.Cloud;

namespace Tami.Game.Saves;

/// <summary>
/// A record that, each time it is saved, also exchanges its contents with the cloud store and
/// merges both copies by its own rule: the cloud copy into this one, then this one into the cloud
/// copy, which is uploaded only when it changed.
/// </summary>
public abstract class CloudSyncedFile<T> : SavedData, ICloudFile, IMergableData<T>
    where T : CloudSyncedFile<T>, new()
{
    private readonly string _savePath;

    private bool _loaded;

    protected CloudSyncedFile(string savePath)
    {
        _savePath = savePath;
    }

    public override string SavePath => _savePath;

    /// <summary>Writing a damaged text leaves the record as it was, with a warning: a broken cloud copy counts as none.</summary>
    public string Serialized
    {
        get => Serialize();
        set => TakeOver(value);
    }

    public byte[] Binary
    {
        get => Encoder.GetBytes(Serialize());
        set => TakeOver(Encoder.GetString(value));
    }

    /// <summary>The text encoding of the byte form: UTF-16 little-endian.</summary>
    protected virtual Encoding Encoder => Encoding.Unicode;

    /// <summary>
    /// Reads the local file; while the record holds changes that could not be written, the file is
    /// older than the record, so the write is tried again instead and the record stays as it is.
    /// </summary>
    public override bool Load()
    {
        _loaded = true;
        if (Unsaved)
        {
            Store();
            return true;
        }
        return base.Load();
    }

    public override void Save()
    {
        base.Save();
        Sync(null);
    }

    /// <summary>Loads the local file, exchanges with the cloud, then calls <paramref name="syncComplete"/> once, whatever happened.</summary>
    public void Sync(Action? syncComplete)
    {
        bool completed = false;
        void Complete()
        {
            if (!completed)
            {
                completed = true;
                syncComplete?.Invoke();
            }
        }
        Load();
        var synced = new T();
        ICloudStore? cloud = Locator.Cloud;
        if (cloud is null)
        {
            Complete();
            return;
        }
        cloud.DownloadData(synced, () => Downloaded(synced, cloud, Complete), _ => Complete());
    }

    bool IMergableData<T>.Merge(T data) => Merge(data);

    /// <summary>Merges the other copy into this one; true when this one changed.</summary>
    protected abstract bool Merge(T fromCloud);

    /// <summary>Reads the local file if nothing has been read yet, so that a change never starts from the defaults.</summary>
    protected void LoadOnce()
    {
        if (!_loaded)
        {
            Load();
        }
    }

    private void TakeOver(string text)
    {
        try
        {
            Deserialize(text);
        }
        catch (JsonException e)
        {
            EngineLog.Warning($"Sync: the cloud copy of '{SavePath}' is damaged and counts as none: {e.Message}");
        }
    }

    private void Downloaded(T synced, ICloudStore cloud, Action syncComplete)
    {
        if (Merge(synced))
        {
            Store();
        }
        if (synced.Merge((T)this))
        {
            cloud.UploadData(synced, syncComplete, _ => syncComplete());
        }
        else
        {
            syncComplete();
        }
    }
}
