namespace Tami.Engine.Objects;

/// <summary>Authored objects that derive cached values from their fields hear when those fields were loaded.</summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
