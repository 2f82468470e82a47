using System;
using System.Globalization;
using Tami.Engine.Diagnostics;
using Tami.Game.Saves;

namespace Tami.Game.Services.Cloud;

/// <summary>
/// The fixed pattern of every store: run a step, report success or its error, and turn any failure
/// into an error text, so that nothing escapes to the caller; a callback that fails is logged.
/// </summary>
public abstract class CloudStore : ScriptableService, ICloudStore
{
    public abstract bool IsOnline();

    private delegate bool Attempt(out string error);

    public virtual void Initialize(Action onComplete, Action<string> onError) =>
        Run("Initialize", Initialize, InitializeSuccessProcedure, onComplete, onError);

    public virtual void DownloadData(ICloudFile syncedData, Action onLoaded, Action<string> onError) =>
        Run("DownloadData", (out string error) => DownloadData(syncedData, out error), (done, failed) => DownloadSuccessProcedure(syncedData, done, failed), onLoaded, onError);

    public virtual void UploadData(ICloudFile syncedData, Action onComplete, Action<string> onError) =>
        Run("UploadData", (out string error) => UploadData(syncedData, out error), (done, failed) => UploadSuccessProcedure(syncedData, done, failed), onComplete, onError);

    protected abstract bool Initialize(out string error);

    protected abstract bool DownloadData(ICloudFile syncedData, out string error);

    protected abstract bool UploadData(ICloudFile syncedData, out string error);

    protected virtual void InitializeSuccessProcedure(Action onComplete, Action<string> onError) => onComplete();

    protected virtual void DownloadSuccessProcedure(ICloudFile syncedData, Action onComplete, Action<string> onError) => onComplete();

    protected virtual void UploadSuccessProcedure(ICloudFile syncedData, Action onComplete, Action<string> onError) => onComplete();

    protected virtual void HandleException(string context, Exception ex, Action onComplete, Action<string> onError)
    {
        if (HandleException(ex))
        {
            onComplete();
        }
        else
        {
            onError(GetErrorString(context, ex));
        }
    }

    /// <summary>Whether a failure counts as success after all.</summary>
    protected virtual bool HandleException(Exception ex) => false;

    // Exactly one of the two callbacks runs, once: a failure of the step ends in the error
    // callback, but a failure inside a callback is the listener's own and is only logged.
    private void Run(string context, Attempt attempt, Action<Action, Action<string>> success, Action onComplete, Action<string> onError)
    {
        bool answered = false;
        void Done()
        {
            answered = true;
            onComplete();
        }
        void Failed(string error)
        {
            answered = true;
            onError(error);
        }
        try
        {
            if (attempt(out string error))
            {
                success(Done, Failed);
            }
            else
            {
                Failed(error);
            }
        }
#pragma warning disable CA1031 // every failure ends in the error callback
        catch (Exception ex)
#pragma warning restore CA1031
        {
            if (answered)
            {
                ListenerFailed(context, ex);
                return;
            }
            try
            {
                HandleException(context, ex, Done, Failed);
            }
#pragma warning disable CA1031 // a listener's failure must not reach the store's caller
            catch (Exception inCallback)
#pragma warning restore CA1031
            {
                ListenerFailed(context, inCallback);
            }
        }
    }

    private static void ListenerFailed(string context, Exception ex) =>
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "{0}: a listener of its outcome failed ({1}): {2}", context, ex.GetType().Name, ex.Message));

    protected void AssertConnection()
    {
        if (!IsOnline())
        {
#pragma warning disable CA2201 // the plain failure class is part of the reported text
            throw new Exception("CloudStore is offline");
#pragma warning restore CA2201
        }
    }

    protected static string GetErrorString(string context, Exception ex) =>
        string.Format(CultureInfo.InvariantCulture, "{0} Error ({1}): {2}", context, ex.GetType().Name, ex.Message);
}
