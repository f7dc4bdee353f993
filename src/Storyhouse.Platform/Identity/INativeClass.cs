namespace Storyhouse.Platform.Identity;

/// <summary>
/// A class of the device's native layer, reached by name through the platform's native-class call
/// interface: its static methods are called by name with their arguments. A method the class does not have
/// throws <see cref="MissingMethodException"/>, as the native layer would.
/// </summary>
public interface INativeClass
{
    /// <summary>Calls a static method that returns a value.</summary>
    T CallStatic<T>(string method, params object?[] args);

    /// <summary>Calls a static method that returns nothing.</summary>
    void CallStatic(string method, params object?[] args);
}
