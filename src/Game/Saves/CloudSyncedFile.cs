using System;
using System.Text;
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

    protected CloudSyncedFile(string savePath)
    {
        _savePath = savePath;
    }

    public override string SavePath => _savePath;

    public string Serialized
    {
        get => Serialize();
        set => Deserialize(value);
    }

    public byte[] Binary
    {
        get => Encoder.GetBytes(Serialize());
        set => Deserialize(Encoder.GetString(value));
    }

    /// <summary>The text encoding of the byte form: UTF-16 little-endian.</summary>
    protected virtual Encoding Encoder => Encoding.Unicode;

    public override void Save()
    {
        base.Save();
        Sync(null);
    }

    /// <summary>Loads the local file, exchanges with the cloud, then calls <paramref name="syncComplete"/> whatever happened.</summary>
    public void Sync(Action? syncComplete)
    {
        Load();
        var synced = new T();
        ICloudStore? cloud = Locator.Cloud;
        if (cloud is null)
        {
            syncComplete?.Invoke();
            return;
        }
        cloud.DownloadData(synced, () => Downloaded(synced, cloud, syncComplete), _ => syncComplete?.Invoke());
    }

    bool IMergableData<T>.Merge(T data) => Merge(data);

    /// <summary>Merges the other copy into this one; true when this one changed.</summary>
    protected abstract bool Merge(T fromCloud);

    private void Downloaded(T synced, ICloudStore cloud, Action? syncComplete)
    {
        if (Merge(synced))
        {
            base.Save();
        }
        if (synced.Merge((T)this))
        {
            cloud.UploadData(synced, () => syncComplete?.Invoke(), _ => syncComplete?.Invoke());
        }
        else
        {
            syncComplete?.Invoke();
        }
    }
}
