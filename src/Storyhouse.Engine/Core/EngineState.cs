namespace Storyhouse.Engine.Core;

/// <summary>
/// Static access to a state holder of the current engine, made on first use: the home of a subsystem's
/// hand-over values and caches (<c>FlowState.Current =&gt; EngineState&lt;FlowState&gt;.Current</c>).
/// </summary>
public static class EngineState<T> where T : class, new()
{
    public static T Current => EngineContext.Current.Slots.GetOrCreate<T>();

    /// <summary>The holder (made on first use), or null with no engine on the thread.</summary>
    public static T? CurrentOrNull => EngineContext.CurrentOrNull?.Slots.GetOrCreate<T>();

    /// <summary>The holder if it was made already; null otherwise (or with no engine on the thread).</summary>
    public static T? IfCreated => EngineContext.CurrentOrNull?.Slots.Get<T>();
}
