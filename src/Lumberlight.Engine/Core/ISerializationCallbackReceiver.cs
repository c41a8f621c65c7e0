namespace Lumberlight.Engine;

/// <summary>
/// Hooks for objects whose stored form differs from their run-time form: called before the engine stores
/// the object and after it has loaded or copied it (Instantiate, level loading).
/// </summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
