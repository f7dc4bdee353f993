namespace Storyhouse.Game.Services;

/// <summary>One attribution milestone and the event token the attribution service issued for it.</summary>
public sealed class AttributionToken
{
    /// <summary>The milestone ("d3_retained", "level_achieved_5", ...).</summary>
    public string name = "";

    /// <summary>Six lower-case letters and digits.</summary>
    public string token = "";
}
