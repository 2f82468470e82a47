using Tami.Game.Services;

namespace Tami.Game.Saves;

/// <summary>
/// A record with one local file named after its class. Made, it loads that file; if there is no
/// file yet it writes its defaults at once. A file that exists but cannot be read is left alone
/// (the record keeps its defaults) until the next save replaces it.
/// </summary>
public abstract class SingletonFile<T> : SavedData where T : SingletonFile<T>
{
    // Loading on creation is the point of the record.
    protected SingletonFile()
    {
        if (!Load() && Locator.File is { } files && !files.Exists(SavePath))
        {
            Save();
        }
    }

    public override string SavePath => typeof(T).Name + ".dat";

    public override bool SerializeFormatted => false;
}
