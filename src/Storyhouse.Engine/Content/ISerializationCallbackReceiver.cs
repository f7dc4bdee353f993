namespace Storyhouse.Engine.Content;

/// <summary>Hooks of the JSON utility and the content loader: before a value is written and after it was read.</summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
